namespace Lectern.Runtime;

/// <summary>
/// A component beside an animator that hears its states: when one begins, on each frame it runs (the update, then
/// the root-motion and the inverse-kinematics passes, in that order) and when it ends.
/// </summary>
public interface IAnimatorStateHooks
{
    /// <summary><paramref name="state"/> has begun.</summary>
    void OnStateEnter(Animator animator, string state);
    /// <summary>A frame of <paramref name="state"/> has run.</summary>
    void OnStateUpdate(Animator animator, string state);
    /// <summary>The root-motion pass of a frame of <paramref name="state"/>, after the update.</summary>
    void OnStateMove(Animator animator, string state);
    /// <summary>The inverse-kinematics pass of a frame of <paramref name="state"/>, last.</summary>
    void OnStateIK(Animator animator, string state);
    /// <summary><paramref name="state"/> has ended.</summary>
    void OnStateExit(Animator animator, string state);
}
