namespace Lectern.Content;

/// <summary>A video sphere: it keeps the placement and name its template gives the copy, and describes itself as one.</summary>
public sealed class Vantor_ProductOrbitReelTexture : Vantor_ProductBase
{
    public const string Kind = "ORBITREELSPHERE";

    public override void Configure(List<string> csv_line) { }

    public override List<string> RetrieveConfig(string message, int version) => base.RetrieveConfig(Kind, 1);
}
