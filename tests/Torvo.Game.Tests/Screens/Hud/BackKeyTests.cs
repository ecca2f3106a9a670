/*
 * Drives the back key through a HUD built by HudWorld and checks which window reacts. Shown
 * windows put their close handler in HardwareButtonService's list, and a press goes to the newest
 * one; with none listed it toggles the quit confirmation. Other tests cover the service's single
 * instance, the confirmation's buttons and windows made by UiKit. Window changes are usually
 * followed by a few frames, because input and fades advance only when frames run.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Hud;

[Collection("Engine")]
public sealed class BackKeyTests : IDisposable
{
    readonly HudWorld _w = new();

    public BackKeyTests()
    {
        // The tutorial has to count as completed, since the back key is ignored before that; the
        // test for that rule sets the state back itself.
        _w.Frames(1);
        _w.CompleteTutorial();
    }

    public void Dispose() => _w.Dispose();

    bool ExitOpen => _w.Manager.exitGameWindowUI!.IsOpen();

    [Fact]
    public void Back_closes_the_newest_window_first_then_opens_and_closes_the_quit_confirmation()
    {
        _w.Manager.ShowWarehouse();
        _w.MarketPopup.gameObject.SetActive(true); // a popup over the list
        _w.Frames(1);

        _w.PressBack();
        Assert.False(_w.MarketPopup.gameObject.activeSelf);
        Assert.True(_w.Warehouse.gameObject.activeSelf);

        _w.PressBack();
        Assert.False(_w.Warehouse.gameObject.activeSelf);
        Assert.True(_w.Manager.MainButtonsUI!.activeSelf);
        Assert.False(ExitOpen);

        _w.PressBack(); // nothing open: the quit confirmation
        Assert.True(ExitOpen);
        // One close each shows that no single press reached both windows.
        Assert.Equal((1, 1), (_w.MarketPopup.closes, _w.Warehouse.closes));

        _w.PressBack();
        Assert.False(ExitOpen);
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void Back_on_the_map_with_no_popup_opens_the_quit_confirmation()
    {
        _w.Manager.ShowMap();
        _w.Frames(1);
        _w.PressBack();
        Assert.True(ExitOpen);
        Assert.True(_w.Map.gameObject.activeSelf);
    }

    [Fact]
    public void Back_does_nothing_before_the_tutorial_is_completed()
    {
        // 49 is one below the 50 that CompleteTutorial sets, the nearest state that must still
        // block the key.
        _w.Save.TutorialState = 49;
        _w.PressBack();
        Assert.False(ExitOpen);

        _w.Options.gameObject.SetActive(true);
        _w.PressBack();
        Assert.True(_w.Options.gameObject.activeSelf);
        Assert.Equal(0, _w.Options.closes);
    }

    [Fact]
    public void A_handler_is_listed_once_and_one_of_a_destroyed_window_does_not_swallow_the_key()
    {
        _w.Options.gameObject.SetActive(true);
        // OnEnable has already listed this handler. Two delegates with the same target and method
        // are equal, so the second call must not add another entry.
        HardwareButtonService.AddListener(_w.Options.OnClose);
        Assert.Single(HardwareButtonService.OnBackButtonClickedListeners);

        // A handler left behind by a window that was torn down without hiding.
        var ghost = new GameObject("Ghost").AddComponent<StandInWindow>();
        ghost.backKey = false;
        HardwareButtonService.AddListener(ghost.OnClose);
        EngineObject.DestroyImmediate(ghost);

        _w.PressBack();
        Assert.False(_w.Options.gameObject.activeSelf);

        HardwareButtonService.AddListener(_w.Options.OnClose);
        HardwareButtonService.RemoveListener();
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void There_is_one_service_for_the_run()
    {
        var first = HardwareButtonService.Instance!;
        Assert.Equal("HardwareButtonService", first.gameObject.name);
        var second = new GameObject("Another").AddComponent<HardwareButtonService>();
        _w.Frames(1);
        // An engine object converts to false once destroyed, so this shows that the newcomer was
        // removed while the first service stayed.
        Assert.False(second);
        Assert.Same(first, HardwareButtonService.Instance);
        Assert.Same(first, HardwareButtonService.Ensure());
    }

    [Fact]
    public void The_confirmation_buttons_close_it_or_quit_through_the_application()
    {
        var log = new List<string>();
        // The sink is registered globally, so it is taken out in the finally block even when an
        // assertion fails.
        Action<LogLevel, string> sink = (_, m) => log.Add(m);
        Log.AddSink(sink);
        try
        {
            var exit = _w.Manager.exitGameWindowUI!;
            exit.Open();
            _w.Frames(20); // the window has faded in
            var window = exit.containerWindow!.transform;
            _w.Click(window.Find("Frame/Body/NoButton")!);
            Assert.False(exit.IsOpen());
            Assert.False(Application.quitRequested);

            exit.Open();
            _w.Frames(20);
            _w.Click(window.Find("Frame/Body/YesButton")!);
            Assert.True(Application.quitRequested);
            Assert.Contains("QuitApplication", log);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_kit_window_lists_its_close_with_the_back_key_only_while_shown()
    {
        int closes = 0;
        UiKit.WindowFrame? frame = null;
        // The close callback uses frame before UiKit.Window has returned it, so the variable is
        // declared first as null. The callback runs only on a later close, when it is set.
        frame = UiKit.Window(_w.Root.transform, "KitPopup", "quit_title", new(600, 400), () => { closes++; frame!.root.SetActive(false); }, UiKit.Layer.Popup);
        frame.root.SetActive(false);
        _w.Frames(1);

        frame.root.SetActive(true);
        _w.Frames(20);
        _w.PressBack();
        Assert.Equal(1, closes);
        Assert.False(frame.root.activeSelf);
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);

        frame.root.SetActive(true);
        _w.Frames(20);
        _w.Click(frame.close!);
        // The count goes from 1 to 2: one close by key and one by button, with neither route
        // firing the callback twice.
        Assert.Equal(2, closes);
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }
}
