using System.Diagnostics;
using System.Reflection;
using CsCheck;
using Foamride.Engine;
using Foamride.Engine.Data;
using Xunit.Abstractions;

namespace Foamride.Fuzz.Tests;

/// <summary>
/// Thousands of damaged copies of the shipped data files (scene, templates, levels, config, resources): each
/// either loads or fails with the one-line data error naming a file and a JSON path, never another exception
/// and never a hang. The case stream is fixed by a seed; the run stops at a budget of seconds.
/// FOAMRIDE_FUZZ_SECONDS sets a longer budget, FOAMRIDE_FUZZ_SEED another stream.
/// </summary>
public sealed class DataLoaderFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int DefaultSeconds = 8;
    private const ulong DefaultSeed = 20_251_223;
    private const int MaxReported = 8;

    // A case that loads for longer than this is a hang (a whole scene load takes milliseconds).
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    private static readonly string[] GameAssemblies = ["Foamride.Records", "Foamride.Framework", "Foamride.Game"];

    private readonly string root = Directory.CreateTempSubdirectory("foamride-fuzz-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Cases run even when the time budget is spent first (a busy CI machine).</summary>
    private const int MinimumCases = 100;

    [Fact]
    public async Task DamagedDataFiles_LoadOrFailWithTheDataError()
    {
        var files = CopyShippedAssets();
        var types = new TypeRegistry(GameAssemblies.Select(n => Assembly.Load(new AssemblyName(n))).ToArray());
        var fixtures = WritePlacementFixtures();
        var originals = files.Concat(fixtures).ToDictionary(f => f, f => File.ReadAllText(Full(f)));
        // The fixtures are reached through placements and references; the damage itself goes to shipped files.
        var vocabulary = new MutationVocabulary(ClassNames(), [.. files, .. fixtures], originals);
        // Undamaged, everything loads: otherwise every case below would only test one error.
        LoadAll(new AssetLibrary(root, types), files, files[0]);

        var seconds = int.TryParse(Environment.GetEnvironmentVariable("FOAMRIDE_FUZZ_SECONDS"), out var s) && s > 0 ? s : DefaultSeconds;
        var seed = ulong.TryParse(Environment.GetEnvironmentVariable("FOAMRIDE_FUZZ_SEED"), out var given) ? given : DefaultSeed;
        var cases = Gen.Select(Gen.Int[0, files.Count - 1], Gen.Int[0, Enum.GetValues<MutationKind>().Length - 1], Gen.Int)
            .Select((file, kind, mutationSeed) => (File: files[file], Mutation: new DataMutation((MutationKind)kind, mutationSeed)));
        var pcg = new PCG(1, seed);
        var failures = new List<string>();
        var (run, loaded, refused) = (0, 0, 0);
        var clock = Stopwatch.StartNew();
        // The budget is time, but a loaded machine still runs a fair sample: at least MinimumCases, whatever the clock says.
        while ((clock.Elapsed.TotalSeconds < seconds || run < MinimumCases) && failures.Count < MaxReported)
        {
            var (file, mutation) = cases.Generate(pcg, null!, out _);
            var damaged = mutation.Apply(originals[file], vocabulary);
            File.WriteAllText(Full(file), damaged);
            var outcome = Task.Run(() => Outcome(new AssetLibrary(root, types), files, file));
            run++;
            if (await Task.WhenAny(outcome, Task.Delay(HangLimit)) != outcome)
            {
                failures.Add(Report(file, mutation, damaged, $"no result after {HangLimit.TotalSeconds} s (a hang)"));
                break;
            }
            File.WriteAllText(Full(file), originals[file]);
            var result = await outcome;
            if (result is null) loaded++;
            else if (result.StartsWith("refused", StringComparison.Ordinal)) refused++;
            else failures.Add(Report(file, mutation, damaged, result));
        }

        output.WriteLine($"seed {seed}: {run} cases in {clock.Elapsed.TotalSeconds:F1} s over {files.Count} files: {loaded} loaded, {refused} refused, {failures.Count} failed");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>Null when everything loads; "refused" for a well-formed data error; else what went wrong.</summary>
    private static string? Outcome(AssetLibrary library, IReadOnlyList<string> files, string damaged)
    {
        try
        {
            LoadAll(library, files, damaged);
            return null;
        }
        catch (SceneDataException e)
        {
            var wellFormed = e.File.Length > 0 && e.JsonPath.StartsWith('$')
                && e.Message == $"{e.File}: {e.JsonPath}: expected {e.Expected}, found {e.Found}"
                && !e.Message.Contains('\n') && !e.Message.Contains('\r');
            return wellFormed ? "refused" : $"a badly formed data error: {e.Message}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}";
        }
    }

    /// <summary>The damaged file by its own kind first, then the game scene, which reaches the templates and config.</summary>
    private static void LoadAll(AssetLibrary library, IReadOnlyList<string> files, string damaged)
    {
        Load(library, damaged);
        if (damaged != SceneRegistry.GameScene && files.Contains(SceneRegistry.GameScene)) Load(library, SceneRegistry.GameScene);
    }

    private static void Load(AssetLibrary library, string file)
    {
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) library.ReadObjects(file);
        else if (file.StartsWith("templates/", StringComparison.Ordinal) || file.StartsWith("levels/", StringComparison.Ordinal)) library.LoadTemplate(file);
        else library.LoadAsset<Asset>(file);
    }

    /// <summary>Copies the shipped assets (levels too, once there are any) and lists their data files, the game scene first.</summary>
    private List<string> CopyShippedAssets()
    {
        var shipped = TestAssets.Repository;
        foreach (var path in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        return Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(p => p == SceneRegistry.GameScene ? 0 : 1).ThenBy(p => p, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Past this depth a chain of templates is refused; the fixtures below reach past it.</summary>
    private const int ChainLength = AssetLibrary.MaxTemplateDepth + 8;

    /// <summary>
    /// Templates for the placement mutations to reach (they place and name any data file, these too): a chain
    /// deeper than the limit, a template placing itself, and one that doubles at each step. Undamaged, nothing
    /// places them, so the shipped data still loads.
    /// </summary>
    private List<string> WritePlacementFixtures()
    {
        var written = new List<string>();
        void Write(string file, string text)
        {
            File.WriteAllText(Full(file), text);
            written.Add(file);
        }

        for (var i = 0; i < ChainLength; i++)
        {
            var next = i + 1 < ChainLength ? $", \"children\": [{{\"place\": \"templates/fuzz-chain-{i + 1}.json\", \"name\": \"Next\"}}]" : "";
            Write($"templates/fuzz-chain-{i}.json", $"{{\"objects\": [{{\"name\": \"Chain {i}\"{next}}}]}}");
        }
        Write("templates/fuzz-self.json", "{\"objects\": [{\"name\": \"Self\", \"children\": [{\"place\": \"templates/fuzz-self.json\"}]}]}");
        const int Doublings = 24;
        for (var i = 0; i < Doublings; i++)
        {
            var next = i + 1 < Doublings
                ? $", \"children\": [{{\"place\": \"templates/fuzz-double-{i + 1}.json\", \"name\": \"A\"}}, {{\"place\": \"templates/fuzz-double-{i + 1}.json\", \"name\": \"B\"}}]"
                : "";
            Write($"templates/fuzz-double-{i}.json", $"{{\"objects\": [{{\"name\": \"Double {i}\"{next}}}]}}");
        }
        return written;
    }

    /// <summary>Every component and asset class of the game by short name, abstract ones too.</summary>
    private static List<string> ClassNames() =>
        GameAssemblies.Select(n => Assembly.Load(new AssemblyName(n))).Append(typeof(Component).Assembly)
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && (t.IsSubclassOf(typeof(Component)) || t.IsSubclassOf(typeof(Asset))))
            .Select(t => t.Name).Append("Component").Append("Asset").Distinct().Order(StringComparer.Ordinal).ToList();

    private string Full(string file) => Path.Combine(root, file);

    /// <summary>Keeps the damaged file for reproduction and says which case it was.</summary>
    private static string Report(string file, DataMutation mutation, string damaged, string what)
    {
        var kept = Path.Combine(Path.GetTempPath(), $"foamride-fuzz-{mutation.Kind}-{mutation.Seed}-{Path.GetFileName(file)}");
        File.WriteAllText(kept, damaged);
        return $"{file} after {mutation} (kept as {kept}): {what}";
    }
}
