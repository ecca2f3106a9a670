using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// "Main": the save service first, then the garage room with its camera and car container, the game controller,
/// and the UI with the window manager and the loading cover, which fades away from the start scene's cover.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build()
    {
        _ = PersistenceData.Instance; // loads the save before anything reads it
        _ = AttributionLogic.Instance; // the install attribution starts with the game; nothing else would create it

        var workshop = WorkshopRoom.Build(null);
        var blueprint = WorkshopRoom.BuildBlueprint(null);

        var rig = CameraRigBuilder.Build(null);
        var carContainer = rig.carContainer.gameObject;

        var ui = UIRoot.Create();
        var manager = new GameObject("UIManager", ui.transform).AddComponent<UIManager>();
        manager.gameObject.AddComponent<UISaveWarning>();
        manager.Workshop = workshop;
        manager.EngineBlueprint = blueprint;
        HudBuilder.Build(ui.transform, manager);
        GarageHudBuilder.Build(ui.transform, manager);
        RewardScreensBuilder.Build(ui.transform, manager);
        OrderScreensBuilder.Build(ui.transform, manager);
        RepairPanelBuilder.Build(ui.transform, manager, rig.cameraLogic);
        MapScreensBuilder.Build(ui.transform, manager);
        AuctionScreensBuilder.Build(ui.transform, manager);
        OptionsScreensBuilder.Build(ui.transform, manager, rig.mainCamera);
        ParkingScreensBuilder.Build(ui.transform, manager);
        ToolsScreensBuilder.Build(ui.transform, manager);
        TrophyScreensBuilder.Build(ui.transform, manager);
        TutorialScreensBuilder.Build(ui.transform, manager);

        var cover = StartScene.BuildCover(ui.transform, "LoadingScreen", 1000, withLabel: true);
        var loading = cover.gameObject.AddComponent<UILoadingScreen>();
        loading.panel = cover;
        loading.label = cover.transform.Find("LoadingLabel")?.GetComponent<UILabel>();
        manager.LoadingScreen = loading;

        var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        logic.carContainer = carContainer.transform;

        // The pointer events drive the camera and the car's touches; one source only, or drags count twice.
        if (EngineObject.FindObjectOfType<GameInput>(includeInactive: true) is null) new GameObject("GameInput").AddComponent<GameInput>();

        SoundBuilder.Build();
        new GameObject("MainBoot").AddComponent<MainBoot>().cover = loading;
    }

    /// <summary>Starts "Main" behind the cover the start scene left on screen, then lets it fade out.</summary>
    public sealed class MainBoot : MonoBehaviour
    {
        public UILoadingScreen? cover;

        public override void Start()
        {
            if (cover is null) return;
            cover.Init();
            if (cover.panel is not null) cover.panel.alpha = 1f;
            cover.SetEnabled(() => Log.Info("Main ready"), false);
        }
    }
}
