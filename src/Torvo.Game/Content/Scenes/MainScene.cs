using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;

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

        var workshop = WorkshopRoom.Build(null);
        var blueprint = WorkshopRoom.BuildBlueprint(null);

        var cam = new GameObject("GarageCamera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 100f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiKit.Hex(0x15181C);
        cam.transform.position = new Vector3(1.3f, 1.9f, -2.57f);
        cam.transform.LookAt(WorkshopRoom.CarCenter);

        var carContainer = new GameObject("CarContainer");
        carContainer.transform.position = new Vector3(WorkshopRoom.CarCenter.X, 0f, WorkshopRoom.CarCenter.Z);

        var ui = UIRoot.Create();
        var manager = new GameObject("UIManager", ui.transform).AddComponent<UIManager>();
        manager.Workshop = workshop;
        manager.EngineBlueprint = blueprint;

        var cover = StartScene.BuildCover(ui.transform, "LoadingScreen", 1000, withLabel: true);
        var loading = cover.gameObject.AddComponent<UILoadingScreen>();
        loading.panel = cover;
        loading.label = cover.transform.Find("LoadingLabel")?.GetComponent<UILabel>();

        var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        logic.carContainer = carContainer.transform;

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
