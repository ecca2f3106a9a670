namespace Torvo.Engine;

/// <summary>
/// A camera render drawn a band at a time (<see cref="Camera.RenderInBands"/>). The bands show the scene as it was
/// when the render started; the target's CPU copy is filled once the last band is drawn.
/// </summary>
public sealed class BandedRender
{
    readonly Action<int> _draw;

    internal BandedRender(int bands, Action<int> draw)
    {
        this.bands = bands;
        _draw = draw;
    }

    public int bands { get; }
    /// <summary>Bands drawn so far.</summary>
    public int drawn { get; private set; }
    public bool done => drawn >= bands;

    /// <summary>Draws the next band; true once every band is drawn.</summary>
    public bool DrawNext()
    {
        if (done) return true;
        _draw(drawn);
        drawn++;
        return done;
    }
}
