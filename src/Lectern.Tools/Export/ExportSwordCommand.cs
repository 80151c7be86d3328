namespace Lectern.Tools.Export;

/// <summary>`lectern-tools export-sword`: writes the verse-per-line exports from the SWORD modules.</summary>
public static class ExportSwordCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("export-sword is not built yet");
        return 1;
    }
}
