namespace Lectern.Runtime;

/// <summary>
/// The failure model: an exception from a hook, routine step, delayed call or handler is logged once and the frame goes on.
/// Running out of memory is let through: no frame can carry on from it, and logging it would only fail again.
/// </summary>
public static class Guard
{
    /// <summary>Runs <paramref name="action"/>, logging what it throws, with <paramref name="context"/>, to the current runtime's log.</summary>
    public static void Run(Node? context, Action action)
    {
        try { action(); }
        catch (Exception e) when (Takes(e)) { Report(e, context); }
    }

    /// <summary>Runs <paramref name="action"/>, logging what it throws to <paramref name="log"/>.</summary>
    public static void Run(Log log, Node? context, Action action)
    {
        try { action(); }
        catch (Exception e) when (Takes(e)) { log.Exception(e, context); }
    }

    /// <summary>
    /// Runs one step of a routine and returns whether it goes on; a step that throws is logged, sets
    /// <paramref name="failed"/> and ends the routine (false).
    /// </summary>
    public static bool Run(Node? context, Func<bool> step, out bool failed)
    {
        failed = false;
        try { return step(); }
        catch (Exception e) when (Takes(e))
        {
            Report(e, context);
            failed = true;
            return false;
        }
    }

    /// <summary>Runs one of a component's repeating hooks, without making a delegate for it.</summary>
    internal static void RunHook(Component c, FrameHooks hook)
    {
        try
        {
            switch (hook)
            {
                case FrameHooks.EveryFrame: c.EveryFrame(); break;
                case FrameHooks.AfterFrame: c.AfterFrame(); break;
                case FrameHooks.PhysicsStep: c.EveryPhysicsStep(); break;
            }
        }
        catch (Exception e) when (Takes(e)) { Report(e, c.Node); }
    }

    /// <summary>Whether the failure model handles <paramref name="e"/>: everything but running out of memory.</summary>
    public static bool Takes(Exception e) => e is not OutOfMemoryException;

    /// <summary>Logs <paramref name="e"/> once, with the node it happened on, to the log of that node's runtime.</summary>
    public static void Report(Exception e, Node? context) => LogOf(context).Exception(e, context);

    /// <summary>The log of <paramref name="node"/>'s runtime; the process log for a node in no runtime's scene.</summary>
    public static Log LogOf(Node? node) => node?.Scene?.Services?.Log ?? Log.Process;
}
