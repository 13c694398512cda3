/*
 * Runs TypeArrows over this test assembly itself, where the fixture types in Upper reach the Lower
 * namespace each by a different kind of reference. One test expects an arrow for each of them, the
 * other expects none for a type without a reference.
 */
using Kerbrunner.Architecture.Tests.Fixture.Upper;

namespace Kerbrunner.Architecture.Tests;

/// <summary>The arrow reader finds a reference whichever way one type reaches another.</summary>
public class TypeArrowsTests
{
    /// <summary>
    /// Must equal the fixture's namespace: after a rename there, no arrow would match it.
    /// </summary>
    private const string Lower = "Kerbrunner.Architecture.Tests.Fixture.Lower";

    [Theory]
    [InlineData(typeof(ByBase))]
    [InlineData(typeof(ByField))]
    [InlineData(typeof(ByGenericField))]
    [InlineData(typeof(ByReturn))]
    [InlineData(typeof(ByParameter))]
    [InlineData(typeof(ByConstraint))]
    [InlineData(typeof(ByAttribute))]
    [InlineData(typeof(ByCall))]
    [InlineData(typeof(ByStaticField))]
    [InlineData(typeof(ByNew))]
    [InlineData(typeof(ByCast))]
    [InlineData(typeof(ByTypeOf))]
    [InlineData(typeof(ByGenericCall))]
    [InlineData(typeof(ByLambda))]
    [InlineData(typeof(ByIterator))]
    [InlineData(typeof(BySwitchThenCall))]
    [InlineData(typeof(ByCatch))]
    public void A_reference_is_found_in_signatures_attributes_and_bodies(Type from)
    {
        var arrows = TypeArrows.Within(from.Assembly);
        // Compares the target's namespace, not its name, because ByAttribute and ByCatch lead to
        // TargetAttribute and TargetException instead of Target.
        Assert.Contains(arrows, a => a.From == from.FullName && TypeArrows.Room(a.To) == Lower);
    }

    [Fact]
    public void A_type_that_does_not_refer_to_another_has_no_arrow_to_it()
    {
        var arrows = TypeArrows.Within(typeof(ByNothing).Assembly);
        // Guards the other direction: a reader that reported too much would still satisfy the test
        // above.
        Assert.DoesNotContain(arrows, a => a.From == typeof(ByNothing).FullName && TypeArrows.Room(a.To) == Lower);
    }
}
