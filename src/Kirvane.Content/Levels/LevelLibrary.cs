using Kirvane.Content.Data;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Levels;

/// <summary>
/// The level files shipped in <c>content/levels</c>: each valid file registers its scene; a broken file is
/// reported once and its level keeps the empty placeholder scene, so the campaign still runs.
/// </summary>
public static class LevelLibrary
{
    private static readonly Dictionary<string, LevelFile> Cache = new(StringComparer.Ordinal);

    public static string PathOf(string scene) => GameDataSetup.ContentPath(Path.Combine("levels", scene + ".json"));

    public static void Register(EngineLoop loop)
    {
        foreach (var scene in Enum.GetValues<LevelScene>())
        {
            var name = scene.ToString();
            if (scene == LevelScene.Trader_Room)
            {
                continue;
            }

            if (Directory.Exists(PathOf(name)))
            {
                Log.Error($"{PathOf(name)}: is a folder, not a level file; the level keeps its empty scene");
                continue;
            }

            if (!File.Exists(PathOf(name)))
            {
                continue;
            }

            var file = Load(name);
            if (file != null)
            {
                loop.Scenes.Register(name, s => LevelSceneBuilder.Build(s, file));
            }
        }
    }

    /// <summary>The parsed level file of <paramref name="scene"/>, or null (logged) when it is missing or invalid.</summary>
    public static LevelFile? Load(string scene)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(scene, out var cached))
            {
                return cached;
            }
        }

        var path = PathOf(scene);
        string text;
        try
        {
            // A level is a few kilobytes; a file far beyond the cap is refused before it is read into memory.
            var size = new FileInfo(path).Length;
            if (size > LevelFileReader.MaxFileBytes)
            {
                Log.Error($"{path}: {size} bytes is more than a level file may hold ({LevelFileReader.MaxFileBytes}); the level keeps its empty scene");
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot be read ({Log.Quote(e.Message)}); the level keeps its empty scene");
            return null;
        }

        var file = LevelFileReader.Parse(scene, text, out var error);
        if (file == null)
        {
            Log.Error($"{path}: {error}; the level keeps its empty scene");
            return null;
        }

        lock (Cache)
        {
            Cache[scene] = file;
        }

        return file;
    }
}
