using System.Collections;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>Drives any 0-to-1 transition over a time, as a routine the caller starts on a component of its own.</summary>
public sealed class TransitionHelper : Component
{
    /// <summary>
    /// Calls <paramref name="transition"/> with the share of <paramref name="totalTime"/> elapsed, once per frame,
    /// then exactly with 1 and then <paramref name="callback"/>. With no time, only the last two, at once.
    /// </summary>
    public static IEnumerator Transition(float totalTime, Action<float> transition, Action? callback)
    {
        double start = Clock.GameTime, end = start + totalTime;
        if (totalTime > 0)
        {
            while (Clock.GameTime <= end)
            {
                transition((float)((Clock.GameTime - start) / totalTime));
                yield return Wait.EndOfFrame;
            }
        }
        transition(1.0f);
        callback?.Invoke();
    }
}
