using Torvo.Engine;

namespace Torvo.Game.Catalogue;

/// <summary>
/// The text source of a catalogue table. The running game only reads it; the authoring operations write the
/// table back into <see cref="text"/> in memory, never to disk.
/// </summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string text { get; set; }
}
