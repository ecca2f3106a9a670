namespace Torvo.Game.Core;

// What the reader produces for a record whose type is not bound (not in this build, or read for inspection):
// the stored type name and the stored members, so nothing in the file is lost to the inspector.
internal sealed class StoredRecord
{
    public StoredRecord(string assemblyName, string typeName, string[] memberNames)
    {
        AssemblyName = assemblyName;
        TypeName = typeName;
        MemberNames = memberNames;
        Values = new object?[memberNames.Length];
    }

    public string AssemblyName { get; }
    public string TypeName { get; }
    public string[] MemberNames { get; }
    public object?[] Values { get; }
}

internal sealed class StoredEntries
{
    public StoredEntries(string assemblyName, string typeName, SaveEntries entries)
    {
        AssemblyName = assemblyName;
        TypeName = typeName;
        Entries = entries;
    }

    public string AssemblyName { get; }
    public string TypeName { get; }
    public SaveEntries Entries { get; }
}
