using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Lectern.Generators;

/// <summary>
/// Writes the binding of one class as code: its public fields and settable properties with a getter and a setter
/// each, how to make one, and the component hooks it declares. It lists the members in the order reflection gives
/// them (fields, then properties, nearest class first), so a class read either way binds alike. A class that code
/// cannot bind the way reflection does (a getter it cannot call, an init-only setter, a member type it cannot name)
/// gets none, and the runtime reads it by reflection.
/// </summary>
sealed class BindingWriter(Compilation compilation, INamedTypeSymbol component)
{
    const string Runtime = "global::Lectern.Runtime";

    static readonly string[] Hooks =
        ["OnCreated", "OnEnabled", "OnDisabled", "BeforeFirstFrame", "EveryFrame", "AfterFrame", "EveryPhysicsStep", "OnDestroyed"];

    /// <summary>An expression making the class's binding, or null when code cannot bind it as reflection does.</summary>
    public string? Write(INamedTypeSymbol t, bool isComponent)
    {
        var name = Name(t);
        var members = new List<string>();

        var fieldNames = new HashSet<string>();
        for (var type = t; type != null && type.SpecialType != SpecialType.System_Object; type = type.BaseType)
            foreach (var m in type.GetMembers())
            {
                if (m is not IFieldSymbol { IsStatic: false, IsConst: false, DeclaredAccessibility: Accessibility.Public } f || f.IsImplicitlyDeclared) continue;
                if (!CanName(f.Type) || !CanName(type)) return null;
                fieldNames.Add(f.Name);
                int kind = (f.IsReadOnly ? 2 : 0) | (IsState(f) ? 4 : 0);
                var owner = Name(type);
                string get = $"static o => (({owner})o).{Id(f.Name)}";
                string set = f.IsReadOnly ? "null" : $"static (o, v) => {Target(type, owner)}.{Id(f.Name)} = ({Name(f.Type)})v!";
                members.Add($"new {Runtime}.MemberBinding(\"{f.Name}\", typeof({TypeOfName(f.Type)}), {kind}, {get}, {set})");
            }

        var propertyNames = new HashSet<string>();
        for (var type = t; type != null && type.SpecialType != SpecialType.System_Object; type = type.BaseType)
            foreach (var m in type.GetMembers())
            {
                if (m is not IPropertySymbol { IsStatic: false, IsIndexer: false } p) continue;
                // A property with no public accessor is not among those reflection lists; an override or a hiding
                // declaration stands for the ones below it.
                if (!HasPublicAccessor(p) || !propertyNames.Add(p.Name)) continue;
                if (p.GetMethod == null || p.SetMethod is not { DeclaredAccessibility: Accessibility.Public } setter) continue;
                if (setter.IsInitOnly || p.ReturnsByRef || p.ReturnsByRefReadonly || !CanCall(p.GetMethod) || !CanName(p.Type) || !CanName(type)) return null;
                var owner = Name(type);
                string get = $"static o => (({owner})o).{Id(p.Name)}";
                string set = $"static (o, v) => {Target(type, owner)}.{Id(p.Name)} = ({Name(p.Type)})v!";
                members.Add($"new {Runtime}.MemberBinding(\"{p.Name}\", typeof({TypeOfName(p.Type)}), 1, {get}, {set})");
            }

        string create = t.IsAbstract ? "null"
            : t.IsValueType ? $"static () => (object)new {name}()"
            : t.InstanceConstructors.Any(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public) ? $"static () => new {name}()"
            : "null";
        int hooks = isComponent ? DeclaredHooks(t) : 0;
        var sb = new StringBuilder();
        sb.Append($"new {Runtime}.ClassBinding(typeof({name}), {create}, new {Runtime}.MemberBinding[] {{");
        foreach (var m in members) sb.Append("\n                    ").Append(m).Append(',');
        sb.Append($" }}, ({Runtime}.ComponentHooks){hooks}, true");
        if (isComponent)
        {
            sb.Append($",\n                new global::System.Type[] {{ {string.Join(", ", Requires(t).Select(r => $"typeof({r})"))} }}");
            sb.Append($",\n                new string[] {{ {string.Join(", ", Operations(t).Select(o => "\"" + o + "\""))} }}");
        }
        sb.Append(')');
        return sb.ToString();
    }

    /// <summary>The classes the class's requirements name, its own first, then its bases', as reflection reads them.</summary>
    IEnumerable<string> Requires(INamedTypeSymbol t)
    {
        for (var type = t; type != null && type.SpecialType != SpecialType.System_Object; type = type.BaseType)
            foreach (var a in type.GetAttributes())
                if (a.AttributeClass?.ToDisplayString() == "Lectern.Runtime.RequiresAttribute"
                    && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is INamedTypeSymbol required && CanName(required))
                    yield return TypeOfName(required);
    }

    /// <summary>
    /// The names of the instance methods of no parameter or of one, not generic, that the class and its bases declare
    /// where this code sees them: each is one that reflection finds too.
    /// </summary>
    static IEnumerable<string> Operations(INamedTypeSymbol t)
    {
        var names = new SortedSet<string>(System.StringComparer.Ordinal);
        for (var type = t; type != null && type.SpecialType != SpecialType.System_Object; type = type.BaseType)
            foreach (var m in type.GetMembers())
                if (m is IMethodSymbol { IsStatic: false, IsGenericMethod: false } method && method.Parameters.Length <= 1
                    && method.MethodKind is not (MethodKind.Constructor or MethodKind.StaticConstructor or MethodKind.LocalFunction or MethodKind.AnonymousFunction)
                    && !method.IsImplicitlyDeclared && method.Name.IndexOf('<') < 0 && method.Name.IndexOf('"') < 0)
                    names.Add(method.Name);
        return names;
    }

    /// <summary>The hooks declared below the component class: a method of the hook's name taking nothing, as reflection finds it.</summary>
    public int DeclaredHooks(INamedTypeSymbol t)
    {
        int flags = 0;
        for (int i = 0; i < Hooks.Length; i++)
        {
            for (var type = t; type != null && !SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, component); type = type.BaseType)
            {
                bool declared = type.GetMembers(Hooks[i]).Any(m => m is IMethodSymbol { IsStatic: false, Parameters.Length: 0, MethodKind: MethodKind.Ordinary } method
                    // Reflection sees a base class's private methods no more than code does.
                    && (SymbolEqualityComparer.Default.Equals(type, t) || method.DeclaredAccessibility != Accessibility.Private));
                if (declared) { flags |= 1 << i; break; }
            }
        }
        return flags;
    }

    static bool HasPublicAccessor(IPropertySymbol p) =>
        p.GetMethod?.DeclaredAccessibility == Accessibility.Public || p.SetMethod?.DeclaredAccessibility == Accessibility.Public;

    bool IsState(IFieldSymbol f)
    {
        bool Has(string attribute) => f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == attribute);
        return Has("Lectern.Runtime.StateAttribute")
            || f.Name.StartsWith("__", System.StringComparison.Ordinal) && !Has("Lectern.Runtime.AuthoredAttribute");
    }

    // A struct is set in its box, as reflection sets it.
    static string Target(INamedTypeSymbol type, string owner) =>
        type.IsValueType ? $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{owner}>(o)" : $"(({owner})o)";

    bool CanCall(IMethodSymbol m) => m.DeclaredAccessibility switch
    {
        Accessibility.Public => true,
        Accessibility.Internal or Accessibility.ProtectedOrInternal =>
            SymbolEqualityComparer.Default.Equals(m.ContainingAssembly, compilation.Assembly) || m.ContainingAssembly.GivesAccessTo(compilation.Assembly),
        _ => false,
    };

    bool CanName(ITypeSymbol t) => t switch
    {
        IArrayTypeSymbol a => CanName(a.ElementType),
        INamedTypeSymbol n => n.TypeKind != TypeKind.Error && !n.IsRefLikeType && Reachable(n) && n.TypeArguments.All(CanName),
        _ => false,
    };

    bool Reachable(INamedTypeSymbol t)
    {
        for (var x = t; x != null; x = x.ContainingType)
            switch (x.DeclaredAccessibility)
            {
                case Accessibility.Public: break;
                case Accessibility.Internal or Accessibility.ProtectedOrInternal:
                    if (!SymbolEqualityComparer.Default.Equals(x.ContainingAssembly, compilation.Assembly) && !x.ContainingAssembly.GivesAccessTo(compilation.Assembly)) return false;
                    break;
                default: return false;
            }
        return true;
    }

    static readonly SymbolDisplayFormat Format = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayFormat.FullyQualifiedFormat.MiscellaneousOptions & ~SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    static string Name(ITypeSymbol t) => t.ToDisplayString(Format);

    // typeof takes no nullable reference annotation, and Nullable<T> is named as such.
    static string TypeOfName(ITypeSymbol t) => Name(t.WithNullableAnnotation(NullableAnnotation.NotAnnotated));

    static string Id(string name) => SyntaxFacts(name) ? "@" + name : name;

    static bool SyntaxFacts(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
