/*
 * Drives the shipped scene frame by frame and checks what reaches the audio backend. The
 * constructor builds the world and then puts a RecordingAudio in as backend, so the tests read
 * recorded calls, the state of the sources and the captured log lines. Most tests let the scene
 * settle, clear the record, do one thing and compare what was recorded since. The frame counts
 * rest on sixty frames making one second.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Content.Sounds;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Sound;

/// <summary>Music and effects in the shipped "Main", heard through a recording backend.</summary>
[Collection("Engine")]
public sealed class SoundManagerTests : IDisposable
{
    readonly RecordingAudio _audio;
    readonly MainWorld _w;
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _sink;

    public SoundManagerTests()
    {
        // The bank finishes before the world is built, so the tests do not depend on how long
        // composing takes.
        Assert.True(SoundBank.WaitForAll(TimeSpan.FromMinutes(2)), "the sound bank never finished");
        _w = new MainWorld();
        // The recorder takes over the backend after the world is built, so whatever the scene
        // started while loading is missing from Calls.
        _audio = new RecordingAudio();
        // The delegate is kept in a field because Dispose has to remove the same one it added.
        _sink = (_, line) => _log.Add(line);
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        // Log sink and backend are static, so both are released here; otherwise later tests would
        // still write to this instance.
        Log.RemoveSink(_sink);
        _audio.Dispose();
        _w.Dispose();
    }

    SoundManager Sound => SoundManager.Instance ?? throw new InvalidOperationException("Main has no sound manager");
    AudioSource Music => Sound.music!;

    /// <summary>
    /// True for the name of a composed tune, which tells a music clip from an effect.
    /// </summary>
    static bool IsTrack(string name) => MusicComposer.Tunes.Any(t => t.name == name);

    [Fact]
    public void Music_fades_in_to_a_fifth_in_one_second_stops_in_the_frame_it_is_switched_off_and_starts_anew_when_on()
    {
        Assert.True(Music.isPlaying, "the music did not start with the scene");
        Assert.True(IsTrack(Music.clip!.name));
        Assert.True(Sound.isMusic);

        // A fresh start: volume 0, then a linear climb to 0.2 over one second, and the fade removes itself.
        Sound.PlayMusic(0);
        var started = Assert.Single(_audio.Calls, c => c.what == "play");
        Assert.Equal(0f, started.volume);
        // Thirty frames are half of the one-second fade, so the volume is half of 0.2. The 31
        // frames after that carry it just past the end, where the volume must match exactly.
        _w.Frames(30);
        Assert.Equal(0.1f, Music.volume, 2);
        _w.Frames(31);
        Assert.Equal(SoundManager.MusicVolume, Music.volume);
        Assert.Null(Music.GetComponent<VolumeChange>());

        _audio.Clear();
        _w.Save.Music = false;
        _w.Frames(1);
        Assert.False(Music.isPlaying);
        // Single also rules out a second call: switching off gives one stop and nothing else.
        Assert.Equal("stop", Assert.Single(_audio.Calls).what);
        _audio.Clear();
        // A further second with music off must not restart the track.
        _w.Frames(60);
        Assert.Empty(_audio.Calls);

        _w.Save.Music = true;
        _w.Frames(1);
        var again = Assert.Single(_audio.Calls);
        Assert.Equal(("play", 0f), (again.what, again.volume));
        Assert.True(IsTrack(again.clip));
        Assert.NotNull(Music.GetComponent<VolumeChange>());
    }

    [Fact]
    public void A_track_that_ends_is_followed_by_another_one()
    {
        string first = Music.clip!.name;
        // 0.05 s are three frames, so the ten frames below run past the end of the track.
        Music.time = Music.clip.length - 0.05f;
        _audio.Clear();
        _w.Frames(10);
        // A new track starts at volume 0, as any fresh start does, and the filter picks that call
        // out.
        var next = Assert.Single(_audio.Calls, c => c.what == "play" && c.volume == 0f);
        Assert.NotEqual(first, next.clip);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void Without_tracks_nothing_plays_the_gap_is_logged_once_and_the_first_track_that_arrives_plays()
    {
        EngineObject.DestroyImmediate(Sound.GetComponent<SoundBuilder.BankClips>()!);
        // ToList makes a copy, because Clear empties the manager's own list and one of the tracks
        // is put back later.
        var tracks = Sound.clip.ToList();
        Sound.clip.Clear();
        // Switching off and on again forces a fresh start, this time with an empty list.
        _w.Save.Music = false;
        _w.Frames(1);
        _w.Save.Music = true;
        _audio.Clear();
        _w.Frames(90);
        Assert.DoesNotContain(_audio.Calls, c => c.what == "play");
        // The manager had 90 frames to look for a track, yet the message appears once.
        Assert.Single(_log, l => l.Contains("no music tracks", StringComparison.Ordinal));

        // With a single track in the list the choice is certain, so the name can be compared.
        Sound.clip.Add(tracks[1]);
        _w.Frames(1);
        Assert.Equal(tracks[1].name, Assert.Single(_audio.Calls, c => c.what == "play").clip);
    }

    [Fact]
    public void Effects_pick_evenly_among_their_variants_at_the_managers_volume_and_pitch_and_respect_the_option()
    {
        Sound.volume = 0.7f;
        Sound.pitch = 1.25f;
        var seen = new HashSet<string>();
        // If each of four variants is equally likely, the chance that 80 draws miss one is about 4
        // * 0.75^80, or 4 in ten billion, so the comparison of names below is not a matter of
        // luck.
        for (int i = 0; i < 80; i++) Sound.PlaySound(SoundTypeQel.Assembly);
        Assert.All(_audio.Shots, s => Assert.Equal((0.7f, 1.25f), (s.volume, s.pitch)));
        foreach (var s in _audio.Shots) seen.Add(s.clip);
        Assert.Equal(Sound.assemblyPart.Select(c => c.name).Order(), seen.Order());

        _audio.Clear();
        // One remaining variant must be repeated, so a rule against playing the same clip twice
        // would fail here.
        Sound.lakier = [Sound.lakier[2]];
        for (int i = 0; i < 5; i++) Sound.PlaySound(SoundTypeQel.Lakier);
        Assert.All(_audio.Shots, s => Assert.Equal("lakier_2", s.clip));
        Assert.Equal(5, _audio.Shots.Count);

        _audio.Clear();
        // None of the next four calls may sound: a category cast from 7, an emptied category asked
        // twice, and a filled one with effects switched off. The second request for Szpachla shows
        // that its gap is logged once.
        Sound.PlaySound((SoundTypeQel)7);
        Sound.szpachla = [];
        Sound.PlaySound(SoundTypeQel.Szpachla);
        Sound.PlaySound(SoundTypeQel.Szpachla);
        _w.Save.Sfx = false;
        Sound.PlaySound(SoundTypeQel.FineEngine);
        Assert.Empty(_audio.Shots);
        Assert.Single(_log, l => l.Contains("no clips for Szpachla", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fade_down_ends_with_the_source_stopped_and_the_fade_gone()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = Sound.clip[0];
        source.volume = 0.2f;
        source.Play();
        var fade = source.gameObject.AddComponent<VolumeChange>();
        // False asks for the downward fade, which runs from the given 0.2 to 0.
        fade.Lunch(false, 0.2f);
        Assert.Equal((0.2f, 0f), (fade.from, fade.to));
        // Halfway through the second the source still plays at 0.1; after 62 frames in all the
        // fade has stopped it and removed itself.
        _w.Frames(30);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1f, source.volume, 2);
        _w.Frames(32);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.volume);
        Assert.Null(source.GetComponent<VolumeChange>());
    }

    [Fact]
    public void Moving_a_car_into_the_garage_sounds_a_rough_engine_for_a_wreck_and_a_smooth_one_for_a_finished_car()
    {
        var logic = _w.Logic;
        var wreck = logic.AddCarToParking(GameLogic.CarListManager!.carList[0].carDataId, 0, 1000, 0.6f);
        // Guards the premise: a car already at 100 would make the check for a rough engine
        // meaningless.
        Assert.True(wreck.GetReparirStatus() < 100);
        logic.MoveCarToGarage(wreck, true);
        Assert.StartsWith("broken_engine_", Assert.Single(_audio.Shots).clip);

        _audio.Clear();
        // The same car with every broken part replaced and every rust spot gone.
        foreach (var part in wreck.repairOrderUnitQel)
        {
            var current = wreck.GetAllUnitDataElementForRepairOrderData(part);
            // A part that has no unit data yet gets a new entry in the order, since its status
            // could not be raised otherwise.
            if (current is null) wreck.allOrderUnitQel.Add(current = new UnitDataQel(part));
            current.unitStatus = 100;
        }
        foreach (var spot in wreck.dirtsToFix) spot.status = DirtData.Repaired;
        // Parts and rust spots have both been put right by now, and the status must confirm it
        // before the second move.
        Assert.Equal(100, wreck.GetReparirStatus());
        logic.MoveCarToGarage(wreck, true);
        var shot = Assert.Single(_audio.Shots);
        Assert.StartsWith("fine_engine_", shot.clip);
        Assert.Equal((Sound.volume, Sound.pitch), (shot.volume, shot.pitch));
    }

    [Fact]
    public void The_hold_ring_ratchets_a_rust_spot_scrapes_and_the_paint_hisses()
    {
        var logic = _w.Logic;
        var preset = GameLogic.CarListManager!.carList[0];
        var order = new RepairOrderQel { carId = preset.carDataId, isRusted = true };
        order.dirtsToFix.Add(new DirtData(0, DirtData.Rusty));
        order.dirtsToFix.Add(new DirtData(1, DirtData.Puttied));
        _w.Save.repairOrders.Add(order);
        logic.MoveCarToGarage(order, true);
        // Lets the move finish and drops its engine sound, so that the first shot counted below
        // belongs to the ring.
        _w.Frames(2);
        _audio.Clear();

        // Showing and hiding the ring gives one shot for the pair, not one for each call.
        _w.Manager.ShowTouchFillBar(true);
        _w.Manager.ShowTouchFillBar(false);
        Assert.StartsWith("assembly_", Assert.Single(_audio.Shots).clip);

        _audio.Clear();
        logic.carQel!.SetDirtFixing(true);
        Assert.StartsWith("szpachla_", Assert.Single(_audio.Shots).clip);

        _audio.Clear();
        logic.SetBodyColorId(2, 30);
        Assert.StartsWith("lakier_", Assert.Single(_audio.Shots).clip);
    }

    [Fact]
    public void Counters_chime_when_money_or_gold_rises_and_stay_quiet_when_sound_is_off()
    {
        _w.Frames(2);
        _audio.Clear();
        // Each change gets a frame of its own, which fixes the order of the chimes. The third
        // lowers the money and must add no shot.
        _w.Logic.Money += 500;
        _w.Frames(1);
        _w.Logic.Gold += 5;
        _w.Frames(1);
        _w.Logic.Money -= 100;
        _w.Frames(1);
        Assert.Equal(["chime_money", "chime_gold"], _audio.Shots.Select(s => s.clip));
        Assert.All(_audio.Shots, s => Assert.Equal((0.5f, 1f), (s.volume, s.pitch)));

        _audio.Clear();
        _w.Save.Sfx = false;
        _w.Logic.Money += 500;
        _w.Frames(1);
        Assert.Empty(_audio.Shots);
    }

    [Fact]
    public void Every_enabled_button_clicks_before_its_handler_runs_and_a_disabled_one_or_sound_off_is_silent()
    {
        var shop = _w.Button("MoneyShopButton");
        shop.isEnabled = false;
        _w.Click(shop);
        Assert.Empty(_audio.Shots);
        Assert.False(_w.Cover.IsLoadingNow(), "a disabled button ran its handler");

        shop.isEnabled = true;
        // The same button is clicked again after being enabled, so the silence before came from
        // its disabled state and not from a missed click.
        _w.Click(shop);
        var click = Assert.Single(_audio.Shots);
        Assert.Equal((SoundBank.Click, 0.6f, 1f), (click.clip, click.volume, click.pitch));
        Assert.True(_w.Cover.IsLoadingNow(), "the click did not reach the button's handler");

        _audio.Clear();
        _w.Save.Sfx = false;
        shop.OnClick();
        _w.Frames(1);
        Assert.Empty(_audio.Shots);

        // A button whose handler switches sound on is heard at the end of that frame, once.
        var soundOn = UiKitButton("SoundOn", () => _w.Save.Sfx = true);
        // Effects are still off from the step above, so nothing sounds at the moment of the click;
        // the handler then switches them on and the click follows within the next frames.
        soundOn.OnClick();
        Assert.Empty(_audio.Shots);
        _w.Frames(2);
        Assert.Equal(SoundBank.Click, Assert.Single(_audio.Shots).clip);
    }

    UIButton UiKitButton(string name, Action onClick) =>
        UiKit.PrimaryButton(_w.Root.transform, name, "yes", onClick, new System.Numerics.Vector2(200f, 80f));

    [Fact]
    public void The_auction_spin_plays_the_wheel_once_per_spin_after_the_buttons_click()
    {
        _w.Logic.Money = 300_000;
        _w.Manager.OnMap();
        // Both conditions matter: the map can be active while the loading cover is still at work.
        Assert.True(_w.RunUntil(() => _w.Manager.MapUI!.activeSelf && !_w.Cover.IsLoadingNow()), "the map never opened");
        _w.Frames(2);
        var barn = _w.Manager.mapUI!.tableChilds.First(b => b.gameObject.activeSelf);
        _w.Click(barn);
        var popup = _w.Manager.mapBuyPopup!;
        Assert.True(_w.RunUntil(() => popup.gameObject.activeSelf && !_w.Cover.IsLoadingNow()), "the auction never opened");
        _w.Frames(2);
        // Drops the clicks that led to the auction, leaving the buy button's click and the wheel.
        _audio.Clear();

        _w.Click(popup.buyButton!);
        Assert.True(popup.spinCar);
        Assert.Equal([SoundBank.Click, SoundBank.SpinTicks], _audio.Shots.Select(s => s.clip));
        Assert.Equal(0.6f, _audio.Shots[1].volume);
        // The wheel's clip carries a tick for every step of the highlight and the ding where it stops.
        Assert.InRange(SoundBank.Get(SoundBank.SpinTicks)!.length, UIMapBuyPopup.SpinSteps * 0.2f, UIMapBuyPopup.SpinSteps * 0.25f + 0.6f);
        // Half a second into the spin there are still two shots, so the wheel's clip is not
        // started again for each step.
        _w.Frames(30);
        Assert.Equal(2, _audio.Shots.Count);
    }

    [Fact]
    public void The_landscape_lock_sets_its_flags_at_a_tenth_of_a_second_and_automatic_rotation_at_two_tenths()
    {
        // Screen settings are static and outlive the test, so they are saved here and put back in
        // the finally block.
        var saved = (Screen.orientation, Screen.autorotateToPortrait, Screen.autorotateToLandscapeRight);
        try
        {
            foreach (bool determined in new[] { true, false })
            {
                Screen.orientation = determined ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Unknown;
                // Both flags start opposite to what the landscape lock sets, so a change shows.
                // With an unknown orientation they are expected to stay as they are.
                Screen.autorotateToPortrait = true;
                Screen.autorotateToLandscapeRight = false;
                var lockObj = new GameObject("Autorotation").AddComponent<QelworksAutorotation>();
                // Five frames are 0.083 s, before the first mark; three more make 0.133 s, past
                // it; the last seven make 0.25 s, past the second mark at 0.2 s.
                _w.Frames(5);
                Assert.True(Screen.autorotateToPortrait, "the flags changed before 0.1 s");
                _w.Frames(3);
                Assert.Equal(determined, lockObj.knownOrient);
                Assert.Equal(!determined, Screen.autorotateToPortrait);
                Assert.Equal(determined, Screen.autorotateToLandscapeRight);
                Assert.NotEqual(ScreenOrientation.AutoRotation, Screen.orientation);
                _w.Frames(7);
                Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
                // The component goes before the next pass, so that two of them do not write the
                // same settings.
                EngineObject.DestroyImmediate(lockObj.gameObject);
            }
        }
        finally
        {
            (Screen.orientation, Screen.autorotateToPortrait, Screen.autorotateToLandscapeRight) = saved;
            Screen.autorotateToLandscapeLeft = true;
            Screen.autorotateToPortraitUpsideDown = false;
        }
    }
}
