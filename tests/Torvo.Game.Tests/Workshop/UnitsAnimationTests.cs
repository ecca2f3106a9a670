/*
 * Tests how a unit's pieces travel when it is detached or attached, and what state the unit, the
 * warehouse and the part record are left in. UnitsFixture supplies the world, loading and frame
 * stepping, while Alternator builds a unit from delay and duration pairs. A test loads the unit
 * with a condition, allows detaching or switches on assembly mode, starts the travel and runs
 * frames until isDetachingAttaching drops. The clock mDetachTime counts up on the way out and down
 * on the way in.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Workshop;

/// <summary>The timed travel of a unit's pieces and what a finished detach or attach leaves behind.</summary>
[Collection("Engine")]
public sealed class UnitsAnimationTests : IDisposable
{
    readonly UnitsFixture _f = new();

    public void Dispose() => _f.Dispose();

    static UnitQel Alternator(params (float delay, float duration)[] pieces)
    {
        var root = Build(parent => Unit("alternator", parent, 4, pieces).gameObject);
        return root.GetComponent<UnitQel>()!;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes pieces as text: "0/0.5 0.3/0.5"
    /// becomes the delay and duration pairs (0, 0.5) and (0.3, 0.5). The invariant culture keeps
    /// the point a decimal point under other regional settings.
    /// </summary>
    static (float delay, float duration)[] Pieces(string list) =>
        list.Split(' ').Select(p => p.Split('/')).Select(p => (float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    static float Offset(UnitObjectQel piece) => Vector3.Distance(piece.transf!.localPosition, piece.posAttached);

    [Fact]
    public void Detach_stores_the_part_and_moves_each_piece_after_its_own_delay_until_the_longest_is_out()
    {
        var unit = Alternator((0f, 0.5f), (0.3f, 0.5f));
        var record = Load([unit], 40)[0];
        long replaced = _f.PartsReplaced;
        // Clears the pending flag, so that finding it set after Detach shows that Detach asked for
        // a save.
        PersistenceData.Instance.Save(true);
        Assert.False(PersistenceData.Instance.isSavePending);
        unit.Select();

        Assert.True(unit.Detach());

        Assert.False(unit.isAttached);
        Assert.Contains(unit, GameLogic.attachingDetechingUnits);
        Assert.False(unit.collision!.activeSelf);
        Assert.Equal("broken-detaching", Look(unit));
        // Damage is the missing share of the condition: 1 − 40/100 = 0.6.
        Assert.All(unit.objects, p => Assert.Equal(0.6f, p.matNeedDetachesDestros![0]!.GetFloat("_Destro"), 5));
        // The warehouse gets a new record with condition 40 while the car's own drops to 0; with
        // one shared object the stored part would be emptied too.
        var stored = Assert.Single(_f.Warehouse.unitStorage);
        Assert.Equal((4, 40, -1), (stored.unitDataId, stored.unitStatus, stored.unitSubId));
        Assert.NotSame(record, stored);
        Assert.Equal(0, record.unitStatus);
        Assert.True(PersistenceData.Instance.isSavePending);
        Assert.Equal(replaced, _f.PartsReplaced);

        int frames = 0;
        while (true)
        {
            // Read before the frame, because a frame places the pieces by the clock it finds and
            // advances it afterwards. A piece has moved exactly when this earlier value is past
            // its delay.
            float clock = unit.mDetachTime;
            _f.Frames(1);
            frames++;
            if (!unit.isDetachingAttaching) break;
            Assert.Equal(clock > 0f, Offset(unit.objects[0]) > 1e-5f);
            Assert.Equal(clock > 0.3f, Offset(unit.objects[1]) > 1e-5f);
            // Half way along its path the first piece is a quarter dissolved: 1 − t².
            if (clock == 0.25f) Assert.Equal(0.75f, unit.objects[0].renderer!.sharedMaterial!.GetFloat("_Visible"), 5);
        }

        // The second piece is out at 0.3 + 0.5 = 0.8 s. Steps of 1/16 s pass that at the 13th, and
        // one more frame ends the travel.
        Assert.Equal(14, frames);
        Assert.InRange(unit.mDetachTime, 0.8f, 0.8f + Dt);
        Assert.DoesNotContain(unit, GameLogic.attachingDetechingUnits);
        Assert.False(unit.gameObject.activeSelf);
        Assert.Equal("detached", Look(unit));
        Assert.All(unit.objects, p => Assert.Equal(p.posAttached, p.transf!.localPosition));
    }

    [Theory]
    [InlineData("0/0.5", 9, 9)]
    [InlineData("0/0.5 0.3/0.5", 14, 14)]
    [InlineData("0.25/0.25 0/0.125", 9, 9)]
    // A piece without travel time jumps out at its delay and is home as soon as the clock drops below it.
    [InlineData("0.5/0", 9, 2)]
    public void Travel_takes_the_longest_piece_plus_one_frame(string pieces, int detachFrames, int attachFrames)
    {
        var unit = Alternator(Pieces(pieces));
        Load([unit], 100);
        unit.SetCanBeDetached();
        Assert.True(unit.Detach());
        Assert.Equal(detachFrames, _f.RunAnimation(unit));

        unit.SetAssemblyMode(true);
        // Detaching emptied the record, so a condition is written back before a part can be
        // mounted.
        unit.unitData!.unitStatus = 100;
        Assert.True(unit.Attach());
        Assert.Equal(attachFrames, _f.RunAnimation(unit));
        // In the 0.5/0 case the travel ends with time left on the clock, so finishing has to set
        // it to zero.
        Assert.Equal(0f, unit.mDetachTime);
    }

    [Theory]
    [InlineData(100, "detaching", "base")]
    [InlineData(40, "broken-detaching", "broken")]
    public void Attach_mounts_the_chosen_part_from_fully_out_and_keeps_its_condition(int chosen, string moving, string resting)
    {
        var unit = Alternator((0.3f, 0.5f), (0f, 0.7f));
        var record = Load([unit], 0)[0];
        // Each maximum is taken on its own: the largest delay plus the largest duration.
        Assert.Equal(1.0f, unit.mDetachTime, 5);
        Assert.False(unit.isAttached);
        unit.SetAssemblyMode(true);
        Assert.True(unit.gameObject.activeSelf);
        long replaced = _f.PartsReplaced;

        record.unitStatus = chosen;
        Assert.True(unit.Attach());

        Assert.True(unit.isAttached);
        Assert.Equal(moving, Look(unit));
        Assert.Equal(replaced + 1, _f.PartsReplaced);
        Assert.Empty(_f.Warehouse.unitStorage);
        // The first frame still uses the starting clock of 1.0, past the ends of both pieces at
        // 0.8 and 0.7, so both stand fully out.
        _f.Frames(1);
        Assert.All(unit.objects, p => Assert.Equal(p.posDetached, p.transf!.localPosition));

        _f.RunAnimation(unit);

        Assert.Equal(resting, Look(unit));
        Assert.Same(record, unit.unitData);
        Assert.Equal(chosen, record.unitStatus);
        Assert.True(unit.collision!.activeSelf);
        Assert.All(unit.objects, p => Assert.Equal(p.posAttached, p.transf!.localPosition));
        Assert.False(unit.enabled);
    }

    [Fact]
    public void A_curve_that_overshoots_carries_the_piece_past_its_detached_position()
    {
        var unit = Alternator((0f, 0.5f));
        unit.objects[0].animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        Load([unit], 100);
        unit.SetCanBeDetached();
        Assert.True(unit.Detach());

        float farthest = 0f;
        while (unit.isDetachingAttaching)
        {
            _f.Frames(1);
            // Samples frames in mid-travel. The peak of 1.2 falls at progress 0.5, when the clock
            // is at 0.25.
            if (unit.isDetachingAttaching) farthest = MathF.Max(farthest, Offset(unit.objects[0]));
        }

        Assert.Equal(1.2f * unit.objects[0].moveVec.Length(), farthest, 4);
    }

    [Fact]
    public void Hiding_a_moving_unit_stops_it_holding_up_mode_switches()
    {
        var unit = Alternator();
        Load([unit], 100);
        unit.SetCanBeDetached();
        Assert.True(unit.Detach());
        _f.Frames(2);
        Assert.True(GameLogic.isAtachingDetaching);

        // A hidden unit gets no more frames to end its travel, so it has to sign off here or the
        // static flag would stay true.
        unit.gameObject.SetActive(false);

        Assert.False(GameLogic.isAtachingDetaching);
    }

    [Fact]
    public void A_unit_put_on_without_animation_comes_off_again_with_the_full_travel()
    {
        var unit = Alternator((0f, 0.5f));
        Load([unit], 0);

        unit.AttachWithoutCheck();

        Assert.True(unit.isAttached);
        // The clock has to be left at 0: a leftover 0.5 would let the next detach end early
        // instead of taking its 9 frames.
        Assert.Equal((0f, -1), (unit.mDetachTime, unit.animDir));
        unit.unitData!.unitStatus = 100;
        unit.SetCanBeDetached();
        Assert.True(unit.Detach());
        Assert.Equal(9, _f.RunAnimation(unit));
    }

    /// <summary>
    /// 0 and 100 are not marked, while 1 and 99 are the two ends of the worn range. Switching the
    /// display off gives a worn unit the broken look, not the base one.
    /// </summary>
    [Theory]
    [InlineData(100, "base", "base")]
    [InlineData(0, "detached", "detached")]
    [InlineData(1, "to-fix", "broken")]
    [InlineData(99, "to-fix", "broken")]
    public void Broken_part_display_marks_only_worn_parts(int condition, string shown, string afterwards)
    {
        var unit = Alternator((0f, 0.5f), (0f, 0.5f));
        Load([unit], condition);

        unit.ShowBrokenPart(true);
        Assert.True(unit.isShowBroken);
        Assert.Equal(shown, Look(unit));

        unit.ShowBrokenPart(false);
        Assert.Equal(afterwards, Look(unit));
    }
    [Fact]
    public void Toggling_runs_the_travel_either_way_without_touching_the_part_record()
    {
        var unit = Alternator((0f, 0.5f));
        var record = Load([unit], 70)[0];
        // Changed after loading, so the travel has to work out the detached position from the
        // current moveVec.
        unit.objects[0].moveVec = new Vector3(0f, 0f, 1f);

        unit.ToggleAttachDetach();
        Assert.False(unit.isAttached);
        _f.RunAnimation(unit);
        unit.ToggleAttachDetach();
        Assert.True(unit.isAttached);
        _f.Frames(1);
        Assert.Equal(unit.objects[0].posAttached + new Vector3(0f, 0f, 1f), unit.objects[0].transf!.localPosition);
        _f.RunAnimation(unit);

        Assert.True(unit.isAttached);
        Assert.Equal(70, record.unitStatus);
        Assert.Empty(_f.Warehouse.unitStorage);
    }
}
