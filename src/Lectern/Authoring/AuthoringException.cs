namespace Lectern.Authoring;

/// <summary>An authoring command's failure: one line for the terminal and the exit code to end with.</summary>
public sealed class AuthoringException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
