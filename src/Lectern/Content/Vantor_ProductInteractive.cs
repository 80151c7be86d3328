namespace Lectern.Content;

/// <summary>An interactive object: placed like any product, then its hotspot takes the messages of columns 13 to 17.</summary>
public sealed class Vantor_ProductInteractive : Vantor_ProductBase
{
    public const string Kind = "INTERACTIVEOBJECT";
    /// <summary>The base columns and the hotspot's target, two messages, payload and toggle flag.</summary>
    public const int InteractiveColumns = 18;

    public override void Configure(List<string> csv_line)
    {
        base.Configure(csv_line);
        var hotspot = Hotspot();
        if (csv_line.Count < InteractiveColumns)
            throw new ProductLineException(null, $"the line has {csv_line.Count} values; an interactive product line has {InteractiveColumns}");
        hotspot.MessageTarget = Column(csv_line, 13);
        hotspot.MessageActivated = Column(csv_line, 14);
        hotspot.MessageDeactivated = Column(csv_line, 15);
        hotspot.MessagePayload = Column(csv_line, 16);
        hotspot.toggle = Boolean(csv_line, 17);
    }

    public override List<string> RetrieveConfig(string message, int version)
    {
        var line = base.RetrieveConfig(Kind, 1);
        var h = Hotspot();
        line.AddRange([h.MessageTarget, h.MessageActivated, h.MessageDeactivated, h.MessagePayload, h.toggle ? "True" : "False"]);
        return line;
    }

    Vantor_InteractiveHotspot Hotspot() => Get<Vantor_InteractiveHotspot>()
        ?? throw new InvalidOperationException($"interactive product '{Node.Name}' has no Vantor_InteractiveHotspot on its node");
}
