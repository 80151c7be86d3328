using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>
/// A product: the root of a template that the content factory copies and places from one line of a product list,
/// and that can describe itself as such a line again. This base kind is the plain object.
/// </summary>
public class Vantor_ProductBase : Component
{
    /// <summary>The fewest values a product line holds: name, kind, version, parent, position, rotation, scale.</summary>
    public const int BaseColumns = 13;

    /// <summary>Whether <see cref="RetrieveConfig"/> names the parent; a product without one then cannot describe itself.</summary>
    public bool __storeParent = true;
    public bool ignoreDisableRenderers;

    /// <summary>Places the product from its line: name, world position, rotation and scale, then its parent.</summary>
    public virtual void Configure(List<string> csv_line)
    {
        var name = Column(csv_line, 0);
        Column(csv_line, 1); // the kind word is carried for readers of the list; the template decides the kind
        Integer(csv_line, 2);
        Node.Name = name;
        var parentName = Column(csv_line, 3);
        var position = Vector(csv_line, 4);
        var euler = Vector(csv_line, 7);
        var scale = Vector(csv_line, 10);
        Transform.Position = position;
        Transform.WorldRotation = Rotation.FromEuler(euler);
        Transform.LocalScale = scale;
        if (parentName.Length == 0) return;
        var parent = Scenes.Find(parentName) ?? throw new ProductLineException(3, $"no active node named '{parentName}' to put '{name}' under");
        Transform.SetParent(parent.Transform, keepWorld: true);
    }

    /// <summary>The product's line: name, <paramref name="message"/>, <paramref name="version"/>, parent, world position, world rotation, local scale.</summary>
    public virtual List<string> RetrieveConfig(string message, int version)
    {
        string parent = "";
        if (__storeParent)
            parent = Node.Parent?.Name ?? throw new InvalidOperationException($"product '{Node.Name}' has no parent to name; clear __storeParent or put it under a node");
        var p = Transform.Position;
        var r = Transform.EulerAngles;
        var s = Transform.LocalScale;
        return
        [
            Node.Name, message, Vantor_FactoryBase.FormatInteger(version), parent,
            N(p.X), N(p.Y), N(p.Z), N(r.X), N(r.Y), N(r.Z), N(s.X), N(s.Y), N(s.Z),
        ];
    }

    static string N(float f) => Vantor_FactoryBase.FormatNumber(f);

    // ---- Reading a line: each failure names its column ----

    protected static string Column(List<string> line, int column)
    {
        if (column >= line.Count)
            throw new ProductLineException(column, $"the line has {line.Count} values; a product line has at least {Math.Max(BaseColumns, column + 1)}");
        return line[column];
    }

    protected static int Integer(List<string> line, int column)
    {
        var text = Column(line, column);
        return Vantor_FactoryBase.TryParseInteger(text, out var v) ? v : throw new ProductLineException(column, $"expected a whole number, found \"{text}\"");
    }

    protected static float Number(List<string> line, int column)
    {
        var text = Column(line, column);
        return Vantor_FactoryBase.TryParseNumber(text, out var v) ? v : throw new ProductLineException(column, $"expected a number such as 1.5 or -2, found \"{text}\"");
    }

    protected static bool Boolean(List<string> line, int column)
    {
        var text = Column(line, column);
        return bool.TryParse(text, out var v) ? v : throw new ProductLineException(column, $"expected True or False, found \"{text}\"");
    }

    static Vector3 Vector(List<string> line, int column) => new(Number(line, column), Number(line, column + 1), Number(line, column + 2));
}
