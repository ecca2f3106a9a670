namespace Torvo.Game.Tests.Economy;

/// <summary>Hands out queued raw values first, then falls back to a seeded generator.</summary>
public sealed class ScriptedRandom(int seed) : Random(seed)
{
    readonly Queue<int> _next = new();

    /// <summary>Queues the raw draw that makes the engine's next float range land at fraction t of its span.</summary>
    public ScriptedRandom Fraction(double t)
    {
        _next.Enqueue((int)Math.Round(t * (int.MaxValue - 1)));
        return this;
    }

    public ScriptedRandom Int(int value)
    {
        _next.Enqueue(value);
        return this;
    }

    public override int Next(int minValue, int maxValue) => _next.Count > 0 ? _next.Dequeue() : base.Next(minValue, maxValue);
}
