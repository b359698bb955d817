/*
 * Gives the dependency reader compiled code in which to find edges: ArchitectureTests reads this
 * assembly from disk and expects each user type to lead to its target. What counts is the metadata
 * and IL that the members compile to, not what they do when run. A second mention of a target in a
 * user type could supply the edge by another route and hide a gap in the reader.
 */
using System.Collections;

// One user per kind of reference the dependency reader must see, each naming its target in one way only.
namespace Palisade.Game.Tests.Architecture.Fixture;

public class BaseTarget;
public interface IInterfaceTarget;
public sealed class FieldTarget;
public sealed class GenericArgumentTarget;
public sealed class ParameterTarget;
public sealed class ReturnTarget;
public sealed class ConstructedTarget;
public sealed class CastTarget;
public sealed class CapturedTarget;
public sealed class LocalTarget;
public class ConstraintTarget;
public sealed class CaughtTarget : Exception;

public static class StaticMemberTarget
{
    public static int Value() => 7;
}

[AttributeUsage(AttributeTargets.Method)]
public sealed class MarkAttribute : Attribute;

public sealed class InheritsTarget : BaseTarget;

public sealed class ImplementsTarget : IInterfaceTarget;

public sealed class FieldUser
{
    public FieldTarget? Target;
}

public sealed class GenericFieldUser
{
    /// <summary>
    /// List itself lives in another assembly, so the edge has to come from the type argument.
    /// </summary>
    public readonly List<GenericArgumentTarget> Targets = [];
}

public sealed class SignatureUser
{
    /// <summary>
    /// Yields null on both branches, so the body never constructs a ReturnTarget and the signature
    /// alone names it.
    /// </summary>
    public static ReturnTarget? Make(ParameterTarget? from) => from is null ? null : default;
}

public sealed class BodyUser
{
    public static object Run(object o)
    {
        _ = new ConstructedTarget();
        return ((CastTarget)o, StaticMemberTarget.Value());
    }
}

public sealed class LambdaUser
{
    /// <summary>
    /// The lambda body compiles into a nested closure class, whose use of the target must count for
    /// LambdaUser.
    /// </summary>
    public static Func<object> Make() => () => new CapturedTarget();
}

public sealed class IteratorUser
{
    /// <summary>
    /// The non-generic IEnumerable keeps LocalTarget out of the signature; it shows up in the
    /// nested state machine.
    /// </summary>
    public static IEnumerable Items()
    {
        var local = new LocalTarget();
        yield return local;
    }
}

public sealed class AttributeUser
{
    [Mark]
    public static void Marked()
    {
    }
}

public sealed class ConstraintUser<T>
    where T : ConstraintTarget;

public sealed class CatchUser
{
    /// <summary>
    /// CaughtTarget is named by the exception region of the body, not by an instruction.
    /// </summary>
    public static bool Run(Action a)
    {
        try
        {
            a();
            return true;
        }
        catch (CaughtTarget)
        {
            return false;
        }
    }
}

public sealed class NestedOwner
{
    /// <summary>
    /// The target is named by Inner's own members; Empty merely calls Inner's getter, which leads
    /// back to NestedOwner.
    /// </summary>
    private sealed class Inner
    {
        public FieldTarget? Target { get; set; }
    }

    private readonly Inner inner = new();

    public bool Empty => inner.Target is null;
}

public sealed class Loner
{
    public int Value { get; set; }
}
