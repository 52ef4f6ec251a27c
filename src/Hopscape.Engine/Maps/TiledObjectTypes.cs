using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Maps;

/// <summary>
/// Writes Tiled's object-types file (objecttypes.xml, read by Tiled 1.8 through a project's
/// "objectTypesFile") from the templates a game registers: one type per template, with a property
/// for every member the map loader can set on the template's own components, its type and the
/// default a fresh instance has. A designer then picks the class from a list and sees the defaults.
/// </summary>
public static class TiledObjectTypes
{
    /// <summary>
    /// The file's text. <paramref name="listed"/> picks the components whose members are worth
    /// listing (a game's own, say, not every collider's offset).
    /// </summary>
    public static string ToXml(MapObjectTypes types, Func<Type, bool> listed)
    {
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = " ", Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
        using (var w = XmlWriter.Create(new StringWriter(sb, CultureInfo.InvariantCulture), settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("objecttypes");
            foreach (var name in types.Names)
            {
                w.WriteStartElement("objecttype");
                w.WriteAttributeString("name", name);
                w.WriteAttributeString("color", Colour(name));
                var instance = types.Create(name);
                foreach (var (property, type, value) in Members(instance, listed))
                {
                    w.WriteStartElement("property");
                    w.WriteAttributeString("name", property);
                    w.WriteAttributeString("type", type);
                    w.WriteAttributeString("default", value);
                    w.WriteEndElement();
                }
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        // XmlWriter through a StringWriter declares UTF-16; the file on disk is UTF-8.
        return sb.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"") + "\n";
    }

    private static IEnumerable<(string Property, string Type, string Value)> Members(GameObject root, Func<Type, bool> listed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in AllComponents(root))
        {
            var t = c.GetType();
            // The loader sets "Component.member" on the first component of that type; later ones are not reachable.
            if (!listed(t) || !seen.Add(t.Name)) continue;
            // Members inherited from the engine (an object's name, say) and run-time state are not the designer's.
            bool Designable(MemberInfo m) => listed(m.DeclaringType!) && !m.IsDefined(typeof(NotMapPropertyAttribute)) && !m.IsDefined(typeof(NotCopiedAttribute));
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var members = new List<(string, Type, object?)>();
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && Designable(f)) members.Add((f.Name, f.FieldType, f.GetValue(c)));
            foreach (var p in t.GetProperties(flags))
                if (p.CanWrite && p.SetMethod!.IsPublic && p.CanRead && p.GetIndexParameters().Length == 0 && Designable(p))
                    members.Add((p.Name, p.PropertyType, p.GetValue(c)));
            foreach (var (name, type, value) in members.OrderBy(m => m.Item1, StringComparer.Ordinal))
                if (Describe(type, value) is { } d) yield return ($"{t.Name}.{name}", d.Type, d.Value);
        }
    }

    private static IEnumerable<Component> AllComponents(GameObject go)
    {
        foreach (var c in go.Components) yield return c;
        foreach (var ch in go.Transform.Children)
            foreach (var c in AllComponents(ch.GameObject)) yield return c;
    }

    /// <summary>The Tiled type and default text of a member the loader can set; null for one it cannot.</summary>
    private static (string Type, string Value)? Describe(Type t, object? v)
    {
        if (t == typeof(int) || t == typeof(long)) return ("int", System.Convert.ToString(v, CultureInfo.InvariantCulture)!);
        if (t == typeof(float)) return ("float", ((float)v!).ToString("R", CultureInfo.InvariantCulture));
        if (t == typeof(double)) return ("float", ((double)v!).ToString("R", CultureInfo.InvariantCulture));
        if (t == typeof(bool)) return ("bool", (bool)v! ? "true" : "false");
        if (t == typeof(string)) return ("string", (string?)v ?? "");
        if (t.IsEnum) return ("string", v!.ToString()!);
        if (t == typeof(Color)) { var c = (Color)v!; return ("color", $"#{c.A:x2}{c.R:x2}{c.G:x2}{c.B:x2}"); }
        if (typeof(GameObject).IsAssignableFrom(t) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return ("object", "0");
        return null;
    }

    // A steady colour per class, so an object keeps its look in the editor from one run to the next.
    private static string Colour(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return $"#ff{(h >> 16) & 255 | 64:x2}{(h >> 8) & 255 | 64:x2}{h & 255 | 64:x2}";
    }
}
