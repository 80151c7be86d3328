using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Flow;

/// <summary>
/// Sits beside an animator and hears its states; it carries the scripted objects a slide would enable on entry, and
/// does nothing with them.
/// </summary>
public sealed class SlideBehaviour : Component, IAnimatorStateHooks
{
    public List<Kestrel_Object> EnableOnEntry = new();

    public void OnStateEnter(Animator animator, string state) { }
    public void OnStateUpdate(Animator animator, string state) { }
    public void OnStateMove(Animator animator, string state) { }
    public void OnStateIK(Animator animator, string state) { }
    public void OnStateExit(Animator animator, string state) { }
}
