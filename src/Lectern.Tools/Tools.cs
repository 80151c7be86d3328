using System.CommandLine;

namespace Lectern.Tools;

/// <summary>
/// The command line of <c>lectern-tools</c>. A usage error ends with one line on standard error naming the
/// problem and exit code 1; each command's action returns one of <see cref="ExitCodes"/>.
/// </summary>
/// <remarks>
/// To add a command: write a class NameCommand with <c>public static Command Create(ToolContext context)</c>,
/// in the folder of what it prepares (Export/ for exports, this folder otherwise), and add its Create to
/// <see cref="Commands"/>. Its help comes from the command's and options' descriptions.
/// </remarks>
public static class Tools
{
    public const string ProgramName = "lectern-tools";

    /// <summary>Every command, in the order the help lists them.</summary>
    static readonly Func<ToolContext, Command>[] Commands =
    [
        BuildDbCommand.Create,
        ConvertVplCommand.Create,
        ManifestCommand.Create,
        Export.ExportSwordCommand.Create,
        ExportAreaCommand.Create,
        RenderMusicCommand.Create,
        SavedDrillCommand.Create,
    ];

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, new ToolContext(output, error));

    public static int Run(string[] args, ToolContext context)
    {
        var root = new RootCommand("Prepares Lectern's scripture data: the exports and the databases built from them");
        foreach (var create in Commands) root.Subcommands.Add(create(context));

        root.SetAction(_ =>
        {
            // Without a command the list of commands is the answer, on standard error: nothing was done.
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = context.Error });
            return ExitCodes.BadInput;
        });

        // An argument starting with "@" is only ever itself, never a file of more arguments to read.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            var command = parsed.CommandResult.Command == root ? ProgramName : $"{ProgramName} {parsed.CommandResult.Command.Name}";
            context.Error.WriteLine($"{command}: {parsed.Errors[0].Message} (see {command} --help)");
            return ExitCodes.BadInput;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = context.Output, Error = context.Error, EnableDefaultExceptionHandler = false });
    }
}
