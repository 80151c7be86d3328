/*
 * Connects ParseVPLText to the command line: Create makes the parser and hands it to Run, which
 * converts the given folder and turns the outcome into messages and an exit code.
 */
using System.CommandLine;
using Lectern.Scripture;

namespace Lectern.Tools;

/// <summary>`lectern-tools convert-vpl DIR`: the verse-per-line file in DIR becomes the database's import files.</summary>
public static class ConvertVplCommand
{
    public static Command Create(ToolContext context)
    {
        // One parser serves both the help text and the run, so the file name shown comes from the
        // same object that converts.
        var parser = new ParseVPLText();
        var dir = new Argument<string>("DIR") { Description = $"The folder holding {parser.input_file}; the import files are written beside it" };
        var command = new Command("convert-vpl", "Converts a verse-per-line file into the verse, chapter and book import files") { dir };
        command.SetAction(r => Run(parser, r.GetValue(dir)!, context.Output, context.Error));
        return command;
    }

    static int Run(ParseVPLText parser, string dir, TextWriter output, TextWriter error)
    {
        try
        {
            parser.Convert(dir, output.WriteLine);
            output.WriteLine($"wrote {parser.output_file}, {parser.output_chapterdata_file} and {parser.output_bookdata_file} in {dir}");
            return ExitCodes.Done;
        }
        catch (VplFormatException e)
        {
            // A malformed line is BadInput and is reported with its file and line number; a disk
            // or access error is Failed.
            error.WriteLine(Path.Combine(dir, e.File) + $", line {e.LineNumber}: {e.Problem}");
            return ExitCodes.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return ExitCodes.Failed;
        }
    }
}
