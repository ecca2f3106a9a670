/*
 * Checks the view in which an engine's pieces move apart and back together. The manager moves one
 * progress value between zero and the total length, and each piece turns it into its own fraction
 * through its delay, duration and curves. Tests build an engine with the fixture, start it with
 * Play or PlayExplodeAnim and step frames of a sixteenth of a second, a step that floats hold
 * exactly, so many results can be compared without tolerance. The last test covers the authoring
 * calls that create the pieces and their end positions.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;
using Direction = Torvo.Game.Workshop.ExplodePartManager.AnimationDirection;

namespace Torvo.Game.Tests.Workshop;

/// <summary>The exploded engine view: one clock, pieces with their own delays, durations and curves.</summary>
[Collection("Engine")]
public sealed class ExplodedViewTests : IDisposable
{
    readonly UnitsFixture _f = new();
    /// <summary>
    /// Counts completions over all plays of a test, in both directions.
    /// </summary>
    int _completed;

    public void Dispose() => _f.Dispose();

    /// <summary>A manager over pieces (delay, duration) that spread from the origin to (i + 1, 0, 0) along straight curves.</summary>
    static ExplodePartManager Engine(float defaultTime, params (float delay, float duration)[] pieces)
    {
        var root = Build(parent =>
        {
            var engine = new GameObject("engine", parent);
            // This value serves as the duration of pieces that have none; by the time Build
            // returns, the manager has replaced it with the latest end, delay plus duration, of
            // its pieces.
            engine.AddComponent<ExplodePartManager>().m_animationTime = defaultTime;
            for (int i = 0; i < pieces.Length; i++)
            {
                var part = new GameObject("part" + i, engine.transform).AddComponent<ExplodePart>();
                part.delay = pieces[i].delay;
                part.duration = pieces[i].duration;
                part.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
                // Records where the piece stands now as its start, so it has to run before
                // anything moves it.
                part.SetInitialParams(part.transform);
                part.m_finalTransform = new TransformParams(new Vector3(i + 1, 0f, 0f), Quaternion.Identity, Vector3.One);
            }
            return engine;
        });
        return root.GetComponent<ExplodePartManager>()!;
    }

    /// <summary>
    /// How far a piece is out, from 0 to 1: piece 1 travels to x = 2, so x = 1 gives 0.5.
    /// </summary>
    static float Out(ExplodePartManager m, int piece) => m.m_explodeParts[piece].transform.localPosition.X / (piece + 1);

    void Play(ExplodePartManager m, Direction direction, Direction expected)
    {
        // Assigned and not added, so playing twice in one test still counts each completion once.
        m.OnExplodeCompleted = () => _completed++;
        Assert.Equal(expected, m.PlayExplodeAnim(direction));
        Assert.True(m.isExplodingOn);
    }

    [Fact]
    public void Pieces_spread_over_the_whole_length_and_gather_in_half_of_it_last_out_first_back()
    {
        var m = Engine(1f, (0f, 1f), (0.5f, 1f));
        // The second piece ends last, at 0.5 + 1 = 1.5, which becomes the total length.
        Assert.Equal(1.5f, m.m_animationTime);

        Play(m, Direction.ToggleDirection, Direction.Forward);
        _f.Frames(8);
        // Eight frames are 0.5 seconds: the first piece is halfway and the second is just at the
        // end of its delay.
        Assert.Equal((0.5f, 0f), (Out(m, 0), Out(m, 1)));
        _f.Frames(1);
        // Progress is 0.5625, which is 0.0625 past the second piece's delay.
        Assert.Equal(0.0625f, Out(m, 1), 5);
        _f.Frames(14);
        Assert.True(m.isExplodingOn);
        // Frame 24 reaches 24 / 16 = 1.5, the full length.
        _f.Frames(1);
        Assert.True(m.isShowPartsOn());
        Assert.Equal((1.5f, 1f, 1f, 1), (m.m_animationProgress, Out(m, 0), Out(m, 1), _completed));

        Play(m, Direction.ToggleDirection, Direction.Reverse);
        // Gathering runs at double speed, 0.125 a frame. Progress falls to 1.375, which puts the
        // second piece at 0.875, while the first stays out until progress drops below 1.
        _f.Frames(1);
        Assert.Equal(1f, Out(m, 0));
        Assert.Equal(0.875f, Out(m, 1), 5);
        _f.Frames(3);
        Assert.Equal(1f, Out(m, 0));
        // The fifth frame takes progress from 1 to 0.875, and the first piece starts back.
        _f.Frames(1);
        Assert.Equal(0.875f, Out(m, 0), 5);
        _f.Frames(6);
        Assert.True(m.isExplodingOn);
        // The twelfth frame brings 1.5 - 12 × 0.125 to zero, half of the 24 frames it took to
        // spread.
        _f.Frames(1);
        Assert.False(m.isExplodingOn);
        Assert.Equal((0f, 0f, 0f, 2), (m.m_animationProgress, Out(m, 0), Out(m, 1), _completed));
        Assert.False(m.isShowPartsOn());
    }

    [Fact]
    public void A_piece_without_a_duration_takes_the_default_of_the_manager()
    {
        var m = Engine(2f, (0.5f, 0f), (0f, 1f));

        Assert.Equal(2f, m.m_explodeParts[0].duration);
        Assert.Equal(1f, m.m_explodeParts[1].duration);
        // The piece that took the default ends at 0.5 + 2 = 2.5, later than the other's 1.
        Assert.Equal(2.5f, m.m_animationTime);
    }

    [Fact]
    public void Reversing_mid_spread_turns_the_pieces_around_where_they_are()
    {
        var m = Engine(1f, (0f, 1f));
        Play(m, Direction.Forward, Direction.Forward);
        _f.Frames(6);
        Assert.Equal(0.375f, Out(m, 0), 5);
        _completed = 0;

        Play(m, Direction.ToggleDirection, Direction.Reverse);

        // Turning around moves nothing by itself: progress is kept, and the next frames take it
        // from 0.375 to 0.25, 0.125 and 0.
        Assert.Equal(0.375f, Out(m, 0), 5);
        _f.Frames(1);
        Assert.Equal(0.25f, Out(m, 0), 5);
        _f.Frames(1);
        Assert.Equal(0, _completed);
        _f.Frames(1);
        Assert.Equal((0f, 1), (Out(m, 0), _completed));
        Assert.False(m.isExplodingOn);
    }

    [Fact]
    public void Playing_forward_again_when_spread_out_ends_on_the_next_frame_and_completes_again()
    {
        var m = Engine(1f, (0f, 0.5f));
        Play(m, Direction.Forward, Direction.Forward);
        // The piece's 0.5 seconds set the length, not the default of 1, so eight frames finish it.
        _f.Frames(8);
        Assert.Equal(1, _completed);

        Play(m, Direction.Forward, Direction.Forward);
        // Progress is already at its end, so one frame is enough to complete again, and the
        // callback still fires.
        _f.Frames(1);

        Assert.False(m.isExplodingOn);
        Assert.Equal((2, 1f), (_completed, Out(m, 0)));
    }

    [Fact]
    public void An_inactive_engine_ignores_play_requests()
    {
        var m = Engine(1f, (0f, 1f));
        m.gameObject.SetActive(false);

        // The refused call returns the current direction, which is Reverse before any play; that
        // is also why a first toggle goes Forward.
        Assert.Equal(Direction.Reverse, m.PlayExplodeAnim(Direction.Forward));
        Assert.False(m.isExplodingOn);
        Assert.Equal(Direction.Reverse, m.m_currentDirection);
    }

    [Fact]
    public void Releasing_the_bound_key_toggles_the_view()
    {
        var m = Engine(1f, (0f, 1f));
        m.m_key = KeyCode.E;

        Input.FeedKey(KeyCode.E, true);
        _f.Frames(1);
        // Holding the key down does nothing; only the release toggles.
        Assert.False(m.isExplodingOn);
        Input.FeedKey(KeyCode.E, false);
        _f.Frames(1);

        Assert.True(m.isExplodingOn);
        Assert.Equal(Direction.Forward, m.m_currentDirection);
    }

    [Fact]
    public void Position_and_rotation_follow_their_own_curves_and_scale_stays()
    {
        var root = Build(parent =>
        {
            var engine = new GameObject("engine", parent);
            engine.AddComponent<ExplodePartManager>();
            var part = new GameObject("cam_cover", engine.transform).AddComponent<ExplodePart>();
            part.duration = 1f;
            // A rotation curve that stays at zero holds the piece at its starting rotation,
            // although its final one is turned by 90 degrees.
            part.rotAnimationCurve = AnimationCurve.Constant(0f, 1f, 0f);
            part.SetInitialParams(part.transform);
            part.m_finalTransform = new TransformParams(new Vector3(0f, 2f, 0f), Quat.Euler(0f, 90f, 0f), new Vector3(3f, 3f, 3f));
            return engine;
        });
        var m = root.GetComponent<ExplodePartManager>()!;
        var t = m.m_explodeParts[0].transform;

        Play(m, Direction.Forward, Direction.Forward);
        // Four frames are a quarter of the second: 3/16 - 2/64 = 0.15625 of the way to y = 2.
        _f.Frames(4);
        // Ease in and out at a quarter of the way: 3t² − 2t³.
        Assert.Equal(2f * 0.15625f, t.localPosition.Y, 5);
        _f.Frames(12);

        Assert.False(m.isExplodingOn);
        Assert.Equal(2f, t.localPosition.Y, 5);
        Assert.True(Quat.Angle(Quaternion.Identity, t.localRotation) < 0.01f);
        // The final scale of 3 is ignored on purpose of this check: the pieces only move and turn.
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Authoring_lays_the_spread_out_view_from_the_units_detach_movement()
    {
        UnitQel unit = null!;
        ExplodePart hose = null!;
        var root = Build(parent =>
        {
            var engine = new GameObject("engine", parent);
            var m = engine.AddComponent<ExplodePartManager>();
            unit = Unit("head", engine.transform, 1, (0.25f, 0.5f), (0f, 1f));
            unit.objects[1].moveVec = new Vector3(1f, 0f, 0f);
            unit.objects[0].animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            unit.objects[0].transf!.localPosition = new Vector3(0f, 1f, 0f);
            Piece("hose", engine.transform, new Vector3(5f, 0f, 0f));
            new GameObject("label", engine.transform);
            var hidden = Piece("hidden", engine.transform);
            hidden.gameObject.SetActive(false);

            m.AddExplosionScriptToAllParts();
            // Running it again must not add a second piece to an object that has one; the count of
            // three below depends on it.
            m.AddExplosionScriptToAllParts();
            m.SetFinalParams();
            hose = engine.transform.Find("hose")!.gameObject.GetComponent<ExplodePart>()!;
            // The general layout puts the hose at three times its starting x, 5 to 15.
            Assert.Equal(new Vector3(15f, 0f, 0f), hose.m_finalTransform!.Position);
            // Replaces that layout with one taken from the units. The hose belongs to no unit, so
            // its end goes back to its start at 5.
            m.SetFinalParamsByUnitQel();
            return engine;
        });
        var manager = root.GetComponent<ExplodePartManager>()!;

        // Three drawn, active objects each got one piece: the unit's two and the hose.
        Assert.Equal(3, manager.m_explodeParts.Length);
        Assert.Null(root.transform.Find("hidden")!.gameObject.GetComponent<ExplodePart>());
        Assert.Equal(new Vector3(5f, 0f, 0f), hose.m_finalTransform!.Position);
        var first = unit.objects[0].go!.GetComponent<ExplodePart>()!;
        // Delay, duration and curve come from the unit's own entry; the length of 2 is the two
        // keys of the linear curve set above.
        Assert.Equal((0.25f, 0.5f, 2), (first.delay, first.duration, first.animationCurve.length));
        // The unit's pieces end at 0.25 + 0.5 = 0.75 and 0 + 1 = 1, and the later one sets the
        // length.
        Assert.Equal(1f, manager.m_animationTime);

        manager.PlayExplodeAnim(Direction.Forward);
        Assert.True(_f.World.RunUntil(() => !manager.isExplodingOn, 100, Dt));

        // The detach movement is added to where the piece stood: it began at y = 1 and ends at
        // 1.25.
        Assert.Equal(new Vector3(0f, 1.25f, 0f), unit.objects[0].transf!.localPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), unit.objects[1].transf!.localPosition);
        Assert.Equal(new Vector3(5f, 0f, 0f), hose.transform.localPosition);

        manager.RemoveExplosionScriptFromAllParts();
        // Inactive objects are searched too, so a piece left on one would be found.
        Assert.Empty(root.GetComponentsInChildren<ExplodePart>(includeInactive: true));
    }
}
