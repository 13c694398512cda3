// Two small rooms for the arrow reader's own test: each type in Upper reaches Lower in one way
// only, so a way the reader missed shows as that type's name.
namespace Kerbrunner.Architecture.Tests.Fixture.Lower
{
    public class Target
    {
        /// <summary>
        /// A plain static field, not a const: the compiler copies a const's value into the caller,
        /// which would leave no field reference to find.
        /// </summary>
        public static int Count;

        public static void Touch()
        {
        }
    }

    public class TargetAttribute : Attribute;

    public class TargetException : Exception;
}

namespace Kerbrunner.Architecture.Tests.Fixture.Upper
{
    using Kerbrunner.Architecture.Tests.Fixture.Lower;

    public class ByBase : Target;

    public class ByField
    {
        public Target? Field;
    }

    public class ByGenericField
    {
        /// <summary>
        /// Target sits two levels down, as the element of an array that is the type argument of a
        /// library type.
        /// </summary>
        public List<Target[]>? Field;
    }

    public class ByReturn
    {
        public Target? Get() => null;
    }

    public class ByParameter
    {
        public void Take(Target? value)
        {
        }
    }

    public class ByConstraint
    {
        public void Take<T>() where T : Target
        {
        }
    }

    [Target]
    public class ByAttribute;

    public class ByCall
    {
        public void Run() => Target.Touch();
    }

    public class ByStaticField
    {
        public int Run() => Target.Count;
    }

    public class ByNew
    {
        public object Run() => new Target();
    }

    public class ByCast
    {
        /// <summary>
        /// The type test compiles to an instruction that carries the type's token, with no member
        /// of Target involved.
        /// </summary>
        public bool Run(object o) => o is Target;
    }

    public class ByTypeOf
    {
        public Type Run() => typeof(Target);
    }

    public class ByGenericCall
    {
        /// <summary>
        /// The method belongs to the library; only its type argument names Target.
        /// </summary>
        public object Run() => Enumerable.Empty<Target>();
    }

    public class ByLambda
    {
        /// <summary>
        /// The call ends up in a nested class the compiler makes for the lambda, so it counts for
        /// ByLambda only once nested types are folded into their outermost one.
        /// </summary>
        public Action Run() => () => Target.Touch();
    }

    public class ByIterator
    {
        /// <summary>
        /// The body moves into a nested state machine class, and the method itself merely creates
        /// that.
        /// </summary>
        public IEnumerable<int> Run()
        {
            yield return 1;
            Target.Touch();
        }
    }

    public class BySwitchThenCall
    {
        // a switch table before the call: the reader steps over it to the call
        public int Run(int i)
        {
            // If the jump table's length were misjudged, its offsets would be read as instructions
            // and the call after it could be lost.
            var r = i switch { 0 => 5, 1 => 7, 2 => 11, 3 => 13, _ => 17 };
            Target.Touch();
            return r;
        }
    }

    public class ByCatch
    {
        /// <summary>
        /// The caught type is named in the method's exception table, not in an instruction.
        /// </summary>
        public void Run()
        {
            try
            {
                Console.Write(string.Empty);
            }
            catch (TargetException)
            {
            }
        }
    }

    public class ByNothing
    {
        /// <summary>
        /// The body only loads a constant and returns it, so it gives the counter-example.
        /// </summary>
        public int Run() => 42;
    }
}
