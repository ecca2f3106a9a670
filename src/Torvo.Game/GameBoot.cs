using Torvo.Engine;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Materials;
using Torvo.Game.Content.Scenes;

namespace Torvo.Game;

/// <summary>What the host calls before the first frame: the texts, the content providers and the two scenes.</summary>
public static class GameBoot
{
    public const string FirstScene = StartScene.Name;

    public static void Register()
    {
        LoadTexts();
        Content.Sounds.SoundBank.Begin(); // synthesis runs on a worker while the first scenes load
        Services.SettingsFiles.LoadFromDataFolder();
        GameContent.Register();
        MaterialLibrary.Register();
        ModelLibrary.Register();
        SceneManager.RegisterScene(StartScene.Name, StartScene.Build);
        SceneManager.RegisterScene(MainScene.Name, MainScene.Build);
    }

    static void LoadTexts()
    {
        using var stream = typeof(GameBoot).Assembly.GetManifestResourceStream("Torvo.Content.texts.tsv");
        // A missing table is logged and skipped, so the registrations in Register still run, only
        // without these texts.
        if (stream is null) { Log.Error("texts.tsv is missing from the game's resources"); return; }
        using var reader = new StreamReader(stream);
        Localization.Load(reader.ReadToEnd());
    }
}
