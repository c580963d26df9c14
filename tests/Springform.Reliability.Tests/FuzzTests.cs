/*
 * Feeds damaged saves, scenes, prefabs and language files to the engine and checks that they load
 * or fail cleanly. The tests share one AssetsCopy, and each starts from the bytes of one intact
 * file. Campaign.Run calls the test's lambda on several threads; it mutates the bytes with the
 * generator for its case index, writes them under a name holding that index, loads them in a
 * headless host and returns an Outcome. An exception leaving the lambda is recorded as a crash,
 * and AssertClean turns crashes and hangs into a test failure.
 */
using System.Text;
using Springform.Engine;
using Springform.Game;
using Springform.Game.Localization;
using Xunit.Abstractions;

namespace Springform.Reliability.Tests;

/// <summary>A throw-away copy of the shipped assets folder that the fuzz cases add their damaged files to.</summary>
public sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        // Root sits one level below the temp folder, so the save cases can use "Root/.." for their
        // folders and Dispose still removes them along with the assets.
        Root = Path.Combine(Directory.CreateTempSubdirectory("springform-fuzz-").FullName, "assets");
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Write creates no folders, so the ones the fuzz cases write to must exist before the
        // first case runs.
        foreach (string folder in new[] { "prefabs/fuzz", "languages/fuzz" }) Directory.CreateDirectory(Path.Combine(Root, folder));
    }

    public string Root { get; }

    public byte[] Read(string relativePath) => File.ReadAllBytes(Path.Combine(Root, relativePath));

    public void Write(string relativePath, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, relativePath), bytes);

    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Root, relativePath), text);

    public void Dispose()
    {
        try
        {
            // Deletes the parent of Root, which takes the save folders beside it too.
            Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>
/// Seeded byte damage to the files a player's disk holds: each input either loads or gives the
/// one clean error line, and nothing else escapes. The campaign's figures go to the test output.
/// </summary>
public sealed class FuzzTests(AssetsCopy assets, ITestOutputHelper output) : IClassFixture<AssetsCopy>
{
    private const string LevelScene = "scenes/Level.scene.json";
    private const string Prefab = "prefabs/level/FactoryBerry.prefab.json";
    private const string Language = "languages/en.xml";

    /// <summary>
    /// Prints the tally before asserting, so the figures appear on a failure as well. The split
    /// between loaded and clean errors is reported but not checked. The first message is built even
    /// when there are no crashes, hence FirstOrDefault, which gives null on an empty list.
    /// </summary>
    private static void AssertClean(Campaign c, string target, ITestOutputHelper output)
    {
        output.WriteLine(c.Summary(target));
        Assert.True(c.Crashes.Count == 0, $"{c.Crashes.Count} crashes; the first: {c.Crashes.FirstOrDefault()}");
        Assert.True(c.Hangs.Count == 0, string.Join("\n", c.Hangs));
    }

    /// <summary>A host on the copy, with the window's setting: a component callback that throws is logged and the frame goes on.</summary>
    private HeadlessHost Host(PrefsStoreBackend? prefs = null, RuntimeLog? log = null)
    {
        var host = new HeadlessHost(GameAssembly.CreateOptions(assets.Root, prefs ?? new PrefsStoreBackend(null), language: 10, log: log));
        host.Runtime.ContinueAfterCallbackErrors = true;
        return host;
    }

    /// <summary>
    /// Loads a scene and plays a few frames; the scene error is the clean outcome (at load, or in the
    /// second frame for a template the load left to build), and it must be one line naming its file.
    /// </summary>
    private Outcome LoadAndPlay(string sceneName)
    {
        using HeadlessHost host = Host();
        // Only SceneFormatException is caught here; another exception type goes up to Campaign.Run
        // and counts as a crash.
        try
        {
            host.LoadScene(sceneName);
            host.Step(3);
        }
        catch (SceneFormatException e)
        {
            // The exception thrown below leaves the method, because a catch block is not covered
            // by its own try. A badly worded scene error is therefore counted as a crash, not as a
            // clean error.
            if (e.Message.Contains('\n', StringComparison.Ordinal) || !e.Message.StartsWith(e.File + ": ", StringComparison.Ordinal))
                throw new InvalidOperationException("The scene error is not one line naming its file: " + e.Message, e);
            return Outcome.CleanError;
        }
        return Outcome.Loaded;
    }

    [Fact]
    public void Damaged_save_files_load_or_are_set_aside_with_a_warning()
    {
        // The seed save is written by the store itself, so the mutations start from bytes in its
        // own format, with integers, text, a quote and non-ASCII characters.
        var store = new PrefsStoreBackend(Path.Combine(assets.Root, "..", "seed-save", PrefsStoreBackend.FileName), new RuntimeLog());
        store.SetInt("User_Level", 7);
        store.SetInt("User_Coins", 120);
        store.SetInt("Settings_Sound", 1);
        store.SetInt("Settings_Vibration", 0);
        store.SetString("Ads_StartDate", "12/24/2026 09:30:00");
        store.SetInt("Ads_Counter", 3);
        store.SetString("Name", "Ann \"ü\" ✓");
        byte[] save = File.ReadAllBytes(store.FilePath!);

        Campaign c = Campaign.Run("save", Campaign.Count(1200), i =>
        {
            byte[] input = Mutator.Mutate(save, Campaign.CaseRandom("save", i));
            // Cases run side by side, so each gets its own folder for the save file.
            string dir = Path.Combine(assets.Root, "..", "save-" + i);
            Directory.CreateDirectory(dir);
            try
            {
                string path = Path.Combine(dir, PrefsStoreBackend.FileName);
                File.WriteAllBytes(path, input);
                var log = new RuntimeLog();
                int warnings = 0;
                // Subscribed before the store is built, so that lines logged while it reads the
                // file are counted. The host gets the same log, so its warnings and errors also
                // make the case a CleanError.
                log.LineWritten += l => { if (l.Severity != LogSeverity.Info) warnings++; };
                var loaded = new PrefsStoreBackend(path, log);
                // The game's own readers over it, as a start does: the records of the level scene.
                using (HeadlessHost host = Host(loaded, log))
                {
                    host.Runtime.CreateScene("Boot").CreateObject("Data").AddComponent<Game.Data.AppData>();
                    host.Step();
                    // The value itself does not matter; the read is there so that an exception
                    // from it shows up as a crash.
                    _ = Game.Data.AppData.User.Level.Value;
                }
                return warnings == 0 ? Outcome.Loaded : Outcome.CleanError;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });

        AssertClean(c, "save file", output);
    }

    [Fact]
    public void Damaged_level_scenes_load_or_give_the_one_line_error()
    {
        // Read once and shared by the worker threads; Mutate works on its own copy of the bytes.
        byte[] scene = assets.Read(LevelScene);
        Campaign c = Campaign.Run("scene", Campaign.Count(1000), i =>
        {
            string name = "FuzzLevel" + i;
            assets.Write($"scenes/{name}.scene.json", Mutator.Mutate(scene, Campaign.CaseRandom("scene", i)));
            try
            {
                return LoadAndPlay(name);
            }
            finally
            {
                File.Delete(Path.Combine(assets.Root, $"scenes/{name}.scene.json"));
            }
        });

        AssertClean(c, "level scene", output);
    }

    [Fact]
    public void A_damaged_prefab_loads_or_gives_the_one_line_error()
    {
        byte[] prefab = assets.Read(Prefab);
        Campaign c = Campaign.Run("prefab", Campaign.Count(600), i =>
        {
            string file = $"prefabs/fuzz/Factory{i}.prefab.json";
            assets.Write(file, Mutator.Mutate(prefab, Campaign.CaseRandom("prefab", i)));
            // A scene with one object that refers to the damaged prefab, so the damage is reached
            // through an intact scene. In the $$ string only double braces insert a value; single
            // ones are JSON.
            assets.Write($"scenes/FuzzPrefab{i}.scene.json", $$"""{ "objects": [ { "prefab": "{{file}}" } ] }""");
            try
            {
                return LoadAndPlay("FuzzPrefab" + i);
            }
            finally
            {
                File.Delete(Path.Combine(assets.Root, file));
                File.Delete(Path.Combine(assets.Root, $"scenes/FuzzPrefab{i}.scene.json"));
            }
        });

        AssertClean(c, "prefab", output);
    }

    [Fact]
    public void A_damaged_language_file_loads_or_is_skipped_with_one_error_line()
    {
        // The length also limits the texts checked below. Three edits add at most 3 * 64 = 192
        // bytes, so a text over four times the file's size cannot come from the added bytes alone.
        byte[] language = assets.Read(Language);
        Campaign c = Campaign.Run("language", Campaign.Count(600), i =>
        {
            string file = $"languages/fuzz/en{i}.xml";
            assets.Write(file, Mutator.Mutate(language, Campaign.CaseRandom("language", i)));
            // Lists the damaged file first and the intact pt.xml second, so two loaded languages
            // mean that the damaged one was accepted.
            assets.Write($"scenes/FuzzLanguage{i}.scene.json", $$"""
                { "objects": [ { "name": "Localization", "components": [ { "type": "LocalizationManager",
                  "fields": { "LanguageFiles": [ { "asset": "{{file}}" }, { "asset": "languages/pt.xml" } ] } } ] } ] }
                """);
            try
            {
                using HeadlessHost host = Host();
                host.LoadScene("FuzzLanguage" + i);
                // Read right after LoadScene with no Step, so the languages must be loaded by
                // then.
                LocalizationManager manager = LocalizationManager.Instance ?? throw new InvalidOperationException("no manager");
                // A label of any size would be the entity trick getting through.
                foreach (Language l in manager.LoadedLanguages)
                    foreach (TextKeyValue entry in l.TextKeyValueList)
                        if (entry.value.Length > 4 * language.Length) throw new InvalidOperationException($"a {entry.value.Length}-character text");
                bool skipped = host.LogLines.Any(l => l.Severity == LogSeverity.Error && l.Text.Contains(file, StringComparison.Ordinal));
                // Two languages count as Loaded whatever was logged. With fewer, an error line
                // naming the damaged file makes it a CleanError; without that line the exception
                // below makes it a crash.
                if (manager.LoadedLanguages.Count == 2) return Outcome.Loaded;
                if (skipped) return Outcome.CleanError;
                throw new InvalidOperationException("the file was neither loaded nor named in an error line");
            }
            finally
            {
                File.Delete(Path.Combine(assets.Root, file));
                File.Delete(Path.Combine(assets.Root, $"scenes/FuzzLanguage{i}.scene.json"));
            }
        });

        AssertClean(c, "language file", output);
    }
}
