namespace Torvo.Game.Core;

/// <summary>
/// Marks an instance field of a saved record that the save file leaves out (a cache rebuilt after loading).
/// Every other public instance field of a <see cref="SerializableAttribute"/> record is written member by member.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class NotStoredAttribute : Attribute
{
}
