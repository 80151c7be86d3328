using System.Collections;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>Drives any 0-to-1 transition over a time, as a routine the caller starts on a component of its own.</summary>
public sealed class TransitionHelper : Component
{
    /// <summary>
    /// Calls <paramref name="transition"/> with the share of <paramref name="totalTime"/> elapsed, once per frame,
    /// then exactly with 1 and then <paramref name="callback"/>. With no time, only the last two, at once. Time is
    /// the game time of <paramref name="clock"/>, the clock of the runtime whose component runs the routine.
    /// </summary>
    public static IEnumerator Transition(Clock clock, float totalTime, Action<float> transition, Action? callback)
    {
        double start = clock.GameTime, end = start + totalTime;
        if (totalTime > 0)
        {
            while (clock.GameTime <= end)
            {
                transition((float)((clock.GameTime - start) / totalTime));
                yield return Wait.EndOfFrame;
            }
        }
        transition(1.0f);
        callback?.Invoke();
    }
}
