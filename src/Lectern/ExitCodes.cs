namespace Lectern;

/// <summary>The exit codes of both programs, lectern and lectern-tools.</summary>
public static class ExitCodes
{
    /// <summary>The command did what it was asked.</summary>
    public const int Done = 0;

    /// <summary>The command line was wrong, or an input it named was malformed.</summary>
    public const int BadInput = 1;

    /// <summary>Something could not be read, written or run.</summary>
    public const int Failed = 2;
}
