/*
 * Writes small level files as JSON text, loads them through the library and checks the outcome.
 * Two tests build a TrackScene around the loaded template and let the rider go along it, counting
 * falls, respawns and failures through the scene's events. The other two stop at loading: a
 * missing required field or a number out of bounds must throw there, before any scene exists. The
 * string helpers at the top supply the JSON pieces that the courses are put together from.
 */
namespace Foamride.Game.Tests.Track;

/// <summary>A level file that authors the course components by their class and field names, read and ridden.</summary>
public sealed class LevelFileTests : IDisposable
{
    private const string File = "levels/level-test.json";
    private readonly DataFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Doubled braces come out as single ones in an interpolated string. The size is pasted in as
    /// array text, so a caller passes the brackets too.
    /// </summary>
    private static string Trigger(string size = "[8, 2, 0.5]") => $"{{ 'class': 'BoxCollider', 'fields': {{ 'Size': {size}, 'IsTrigger': true }} }}";

    /// <summary>
    /// The reference is a path from the root, such as Level/CheckPoint 1/Respawn point. It resolves
    /// only if the checkpoint sits directly under Level and the child keeps that name.
    /// </summary>
    private static string CheckPoint(string name, float z) =>
        $"{{ 'name': '{name}', 'transform': {{ 'position': [0, 0, {z}] }}, 'components': [ {Trigger()}, " +
        $"{{ 'class': 'CheckPointComponent', 'fields': {{ '_checkPoint': {{ 'ref': 'Level/{name}/Respawn point' }} }} }} ], " +
        "'children': [ { 'name': 'Respawn point', 'transform': { 'position': [0, 0.6, 1], 'rotation': [0, 0, 0] } } ] }";

    /// <summary>
    /// The box is centred at z 90 and 200 long, so it reaches from z -10 to 190, and its top lies
    /// at y -0.5 + 0.5 = 0.
    /// </summary>
    private const string Road = "{ 'name': 'Road', 'layer': 6, 'transform': { 'position': [0, -0.5, 90] }, 'components': [ { 'class': 'BoxCollider', 'fields': { 'Size': [8, 1, 200] } } ] }";

    [Fact]
    public void AuthoredCourse_Loads_AndItsPiecesWork()
    {
        // In riding order: checkpoints at z 3 and 6, the bend at 9, then the barrier at x = 16 sin
        // 20° = 5.472 and z = 9 + 16 cos 20° = 24.035. The lose zone at z 60 lies beyond the
        // barrier, so a rider stopped there does not get to it.
        files.Write(File,
            "{ 'objects': [ { 'name': 'Level', 'children': [ " + Road + ", " +
            CheckPoint("CheckPoint 1", 3f) + ", " + CheckPoint("CheckPoint 2", 6f) + ", " +
            "{ 'name': 'Bend', 'transform': { 'position': [0, 0, 9] }, 'components': [ " + Trigger() + ", { 'class': 'MoveRotationChangeComponent', 'fields': { '_deltaRotationY': -20 } } ] }, " +
            // Past the bend the course is authored bent by the trigger's angle the other way: 16 units on at 20 degrees.
            "{ 'name': 'Barrier', 'layer': 7, 'transform': { 'position': [5.472, 0.75, 24.035], 'rotation': [0, 20, 0] }, 'components': [ { 'class': 'BoxCollider', 'fields': { 'Size': [8, 1.5, 0.4] } }, { 'class': 'Obstacle' } ] }, " +
            "{ 'name': 'Gap', 'transform': { 'position': [0, 0.5, 60] }, 'components': [ " + Trigger("[8, 2, 1]") + ", { 'class': 'LoseZoneComponent', 'fields': { '_gameFailType': 'Hit' } } ] } " +
            "] } ] }");
        var level = files.Library().LoadTemplate(File);

        var scene = new TrackScene(realLevelFlow: true, level: level);
        var host = new CourseHost(scene.Build);
        host.Start();
        var failures = new List<GameFailType>();
        // Subscribed after the start, so the counts cover the ride alone.
        scene.Events.OnGameFailed += failures.Add;
        var falls = 0;
        scene.Events.OnPlayerFell += () => falls++;
        var respawns = 0;
        scene.Events.OnPlayerRespawned += _ => respawns++;

        // The message is built after RunUntil returns, so on a timeout it shows the counts reached
        // by then.
        Assert.True(host.RunUntil(() => respawns == 1, 600), $"checkpoints {scene.Data.ReceivedCheckpointsCount}, falls {falls}");
        Assert.Equal(2, scene.Data.ReceivedCheckpointsCount);
        Assert.Equal(1, falls);
        // Both checkpoints lie before the bend: the level is back unturned, and the bend turns it again.
        var copy = scene.Data.LevelProperites.CurrentLevelObject!.Transform;
        Assert.Equal(0f, copy.EulerAngles.Y, 2);
        Assert.True(host.RunUntil(() => falls == 2, 600));
        // The bend's -20 degrees reads back as 360 - 20 = 340.
        Assert.Equal(340f, copy.EulerAngles.Y, 2);
        // Both hits were falls with a respawn to follow; neither the barrier nor the lose zone
        // ended the run.
        Assert.Empty(failures);
    }

    [Fact]
    public void AuthoredLoseZone_LosesTheRunWithItsKind()
    {
        // With a depth of 1 around z 4 the zone begins at z 3.5, and nothing stands in the way
        // before it.
        files.Write(File, "{ 'objects': [ { 'name': 'Level', 'children': [ " + Road + ", " +
            "{ 'name': 'Gap', 'transform': { 'position': [0, 0.5, 4] }, 'components': [ " + Trigger("[8, 2, 1]") + ", { 'class': 'LoseZoneComponent', 'fields': { '_gameFailType': 'Hit' } } ] } ] } ] }");
        var scene = new TrackScene(realLevelFlow: true, level: files.Library().LoadTemplate(File));
        var host = new CourseHost(scene.Build);
        host.Start();
        var failures = new List<GameFailType>();
        scene.Events.OnGameFailed += failures.Add;

        Assert.True(host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Lose, 120));
        // The authored kind has to come through, since a zone without one reports Stopping.
        Assert.Equal([GameFailType.Hit], failures);
    }

    [Theory]
    [InlineData("MoveRotationChangeComponent", "_deltaRotationY")]
    [InlineData("CheckPointComponent", "_checkPoint")]
    [InlineData("MoveRotationChangeSystem", "_changeSpeed")]
    [InlineData("PlayerRespawnSystem", "_playerTemplate")]
    public void FieldWithNoSensibleDefault_LeftOut_IsRefused(string component, string field)
    {
        // The component is written without any fields object, so the loader meets the required
        // field as absent rather than as a wrong value.
        files.Write(File, $"{{ 'objects': [ {{ 'name': 'Level', 'components': [ {{ 'class': '{component}' }} ] }} ] }}");

        var error = Assert.Throws<SceneDataException>(() => files.Library().LoadTemplate(File));

        Assert.Contains($"the required field {field} of {component}", error.Message);
    }

    [Theory]
    [InlineData("MoveRotationChangeSystem", "_changeSpeed", "0")]
    [InlineData("PlayerRespawnSystem", "_respawnDelay", "-1")]
    public void TimingOutOfBounds_IsRefused(string component, string field, string value)
    {
        // The respawn system is refused without its player template, as the test above shows.
        // Supplying one leaves the delay as the only thing to object to.
        var required = component == "PlayerRespawnSystem" ? ", '_playerTemplate': { 'ref': 'Level' }" : "";
        files.Write(File, $"{{ 'objects': [ {{ 'name': 'Level', 'components': [ {{ 'class': '{component}', 'fields': {{ '{field}': {value}{required} }} }} ] }} ] }}");

        var error = Assert.Throws<SceneDataException>(() => files.Library().LoadTemplate(File));

        // The message has to point at the field by its path, so that an author can find it in the
        // file.
        Assert.Contains($"fields.{field}: expected a number", error.Message);
    }
}
