namespace Lectern.Runtime;

/// <summary>
/// A component beside an animator that hears its states: when one begins, on each frame it runs (the update, then
/// the root-motion and the inverse-kinematics passes, in that order) and when it ends.
/// </summary>
public interface IAnimatorStateHooks
{
    void OnStateEnter(Animator animator, string state);
    void OnStateUpdate(Animator animator, string state);
    void OnStateMove(Animator animator, string state);
    void OnStateIK(Animator animator, string state);
    void OnStateExit(Animator animator, string state);
}
