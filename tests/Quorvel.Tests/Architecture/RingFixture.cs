// Small namespaces whose only link is the kind of use each one's name says, for the graph reader's test.
namespace Quorvel.Tests.Architecture.Fixture.Low
{
    /// <summary>
    /// The shared target: each User below reaches this type in one way, while Low names none of
    /// them back.
    /// </summary>
    public class Part
    {
        public static int Count;
        public int Size => 1;
    }

    [AttributeUsage(AttributeTargets.Class)]
    public sealed class MarkAttribute : Attribute;
}

namespace Quorvel.Tests.Architecture.Fixture.ByBody
{
    public sealed class User
    {
        /// <summary>
        /// Part appears in the body alone; the signature shows just int.
        /// </summary>
        public int Run() => new Low.Part().Size;
    }
}

namespace Quorvel.Tests.Architecture.Fixture.ByField
{
    public sealed class User
    {
        public Low.Part? Kept;
    }
}

namespace Quorvel.Tests.Architecture.Fixture.ByBase
{
    public sealed class User : Low.Part;
}

namespace Quorvel.Tests.Architecture.Fixture.ByClosure
{
    public sealed class User
    {
        /// <summary>
        /// Capturing n moves the lambda body into a generated closure class, so Part is named there
        /// and not in Make itself.
        /// </summary>
        public Func<int> Make(int n) => () => n + Low.Part.Count;
    }
}

namespace Quorvel.Tests.Architecture.Fixture.ByGenericArgument
{
    public sealed class User
    {
        /// <summary>
        /// Part is a type argument here; no Part is created and the result is 0.
        /// </summary>
        public int Count() => new List<Low.Part>().Count;
    }
}

namespace Quorvel.Tests.Architecture.Fixture.ByAttribute
{
    [Low.Mark]
    public sealed class User;
}

namespace Quorvel.Tests.Architecture.Fixture.ByCast
{
    public sealed class User
    {
        public bool Is(object o) => o is Low.Part;
    }
}
