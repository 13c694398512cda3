using System.Reflection;

namespace Kerbrunner.Engine.Options;

/// <summary>
/// Every option the game has, in the order the options screen shows them: the public static
/// option fields of the page classes, page by page, each in the order it is written there.
/// </summary>
public static class OptionCatalog
{
    private static readonly Lazy<(IReadOnlyList<Option> All, Dictionary<string, Option> ByKey)> Declared = new(Collect);

    public static IReadOnlyList<Option> All => Declared.Value.All;

    public static IEnumerable<Option> On(OptionPage page) => All.Where(o => o.Page == page);

    public static Option? Find(string key) => Declared.Value.ByKey.GetValueOrDefault(key);

    private static (IReadOnlyList<Option>, Dictionary<string, Option>) Collect()
    {
        var pages = new (Type Type, OptionPage Page)[]
        {
            (typeof(DisplayOptions), OptionPage.Display),
            (typeof(AudioOptions), OptionPage.Audio),
            (typeof(ControlOptions), OptionPage.Controls),
            (typeof(AccessibilityOptions), OptionPage.Accessibility),
        };
        var all = new List<Option>();
        var byKey = new Dictionary<string, Option>(StringComparer.Ordinal);
        foreach (var (type, page) in pages)
        {
            // In the order the fields are made (the order they are written), not the order reflection
            // lists them in, which no runtime promises (and a natively compiled build has no metadata
            // tokens to sort by).
            var options = type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Select(f => f.GetValue(null))
                .OfType<Option>()
                .OrderBy(o => o.Made);
            foreach (var option in options)
            {
                if (option.Page != page || !byKey.TryAdd(option.Key, option))
                {
                    throw new InvalidOperationException($"option {option.Key} of {type.Name}: declared on another page, or its key is taken");
                }

                all.Add(option);
            }
        }

        return (all, byKey);
    }
}
