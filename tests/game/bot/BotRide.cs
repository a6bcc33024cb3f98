using System.Text.RegularExpressions;

namespace Foamride.Game.Tests.Bot;

/// <summary>
/// The shipped game played by the bot on a level of the test's own: a copy of the shipped assets whose game
/// scene lists that level alone, a real host at the app's 60 frames a second, and the bot as the pointer. It
/// counts what a player would notice: falls, props broken, pick-ups taken, and how the run ended.
/// </summary>
internal sealed partial class BotRide : IDisposable
{
    private readonly TempFolder folder = new();

    public BotRide(CourseFile course)
    {
        GameAssets.CopyShippedTo(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, "levels", "bot-test.json"), course.Text());
        var scene = Path.Combine(folder.Path, "scenes", "game.scene.json");
        File.WriteAllText(scene, LevelList().Replace(File.ReadAllText(scene), "\"_levels\": [ { \"template\": \"levels/bot-test.json\" } ]", 1));
        Host = new Host(TestHost.Options(Log)).UseSceneData(new AssetLibrary(folder.Path, GameAssets.Types));
        Bot = new AutoPlayer(Host);
        Host.Input.Source = Bot;
    }

    public Host Host { get; }
    public AutoPlayer Bot { get; }
    public LogCapture Log { get; } = new();
    public int Falls { get; private set; }
    public int PropsBroken { get; private set; }
    public int PickUpsTaken { get; private set; }
    public int Frames { get; private set; }

    /// <summary>
    /// Plays until the first result screen (or the frame limit) and returns the state it ended in;
    /// <paramref name="started"/> sees the run's events after its first frame.
    /// </summary>
    public EGamestate Play(int maxFrames = 60 * 120, Action<GameEvents>? started = null)
    {
        Host.LoadSceneNow(0);
        Host.Frame(TestHost.Frame);
        var events = Offered.Last<GameEvents>();
        started?.Invoke(events);
        events.OnPlayerFell += () => Falls++;
        events.OnEffectCreated += (effect, _) =>
        {
            if (effect == EffectType.ObjectDestruct) PropsBroken++;
            if (effect == EffectType.ExtinguisherPickUp) PickUpsTaken++;
        };
        for (Frames = 1; Frames < maxFrames; Frames++)
        {
            Host.Frame(TestHost.Frame);
            if (Bootstrap.GetCurrentGamestate() is EGamestate.Victory or EGamestate.Lose) break;
        }
        return Bootstrap.GetCurrentGamestate();
    }

    public void Dispose() => folder.Dispose();

    [GeneratedRegex("\"_levels\": \\[[^\\]]*\\]")]
    private static partial Regex LevelList();
}
