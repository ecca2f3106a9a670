using System.Reflection;

namespace Torvo.Game.Core;

/// <summary>
/// Binds the record type names stored in a save to the classes of the running build. The stored assembly
/// version is ignored, so a file written by an earlier build binds to today's classes of the same names.
/// </summary>
public class VersionDeserializationBinder
{
    /// <summary>
    /// The type for a stored assembly and type name, or null when either is empty or nothing matches (the reader
    /// then keeps the record as unbound data and the member that held it keeps its default).
    /// </summary>
    public virtual Type? BindToType(string assemblyName, string typeName)
    {
        if (string.IsNullOrEmpty(assemblyName) || string.IsNullOrEmpty(typeName)) return null;
        string simpleName = SimpleName(assemblyName);
        foreach (var (name, asm) in OwnAssemblies())
        {
            if (!string.Equals(name, simpleName, StringComparison.Ordinal)) continue;
            var t = asm.GetType(typeName, throwOnError: false);
            if (t != null) return t;
        }
        try
        {
            return Type.GetType(typeName, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    static string SimpleName(string assemblyName)
    {
        int comma = assemblyName.IndexOf(',', StringComparison.Ordinal);
        return (comma < 0 ? assemblyName : assemblyName[..comma]).Trim();
    }

    static (string name, Assembly asm)[]? _own;
    static bool _watching;

    // The game's own code: this assembly and whatever else is loaded under the same product prefix (tests, tools).
    // Listed once and again after an assembly loads: a file naming many types must not list them for each.
    static (string name, Assembly asm)[] OwnAssemblies()
    {
        var list = Volatile.Read(ref _own);
        if (list != null) return list;
        if (!_watching)
        {
            _watching = true;
            AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Volatile.Write(ref _own, null);
        }
        var own = typeof(VersionDeserializationBinder).Assembly;
        var found = new List<(string, Assembly)> { (own.GetName().Name ?? "", own) };
        string prefix = (own.GetName().Name ?? "").Split('.')[0] + ".";
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = asm.GetName().Name ?? "";
            if (asm != own && !asm.IsDynamic && name.StartsWith(prefix, StringComparison.Ordinal)) found.Add((name, asm));
        }
        list = found.ToArray();
        Volatile.Write(ref _own, list);
        return list;
    }
}

/// <summary>Binds nothing: every record stays as stored data. The inspector reads files this way.</summary>
internal sealed class NoBindingBinder : VersionDeserializationBinder
{
    public override Type? BindToType(string assemblyName, string typeName) => null;
}
