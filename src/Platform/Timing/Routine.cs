using System.Collections;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Timing;

/// <summary>A running timed routine, returned by <see cref="Component.StartCoroutine"/>.</summary>
/// <remarks>
/// A routine holds a stack of iterators: yielding an iterator runs it as a nested step and resumes
/// the outer one when it finishes. Yielding another <see cref="Routine"/> waits for it to end.
/// </remarks>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Wait.WaitKind? WaitKind;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitFor;
    internal int YieldFrame;
    internal bool Running;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        Running = true;
    }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning => Running;
}
