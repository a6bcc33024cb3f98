/*
 * Rides a chair into obstacles and lose zones and checks who may set them off, how often, and what
 * they report. Tests lay out a TrackScene, pass it to Start to get a running host, then attach a
 * Journal that collects the scene's events. The expectations are read from the journal, from the
 * shared game data and from each obstacle's IsUsed flag. Where nothing should happen, a separate
 * check proves that the touch or the ride took place, so that silence cannot come from a miss.
 */
namespace Foamride.Game.Tests.Track;

public class ObstacleAndLoseZoneTests
{
    private sealed class Journal
    {
        public List<GameFailType> Failures { get; } = new();
        public List<(EffectType Kind, Vector3 At)> Effects { get; } = new();
        public int Falls { get; set; }
        public int Respawns { get; set; }

        /// <summary>
        /// Nothing raised before this call is recorded. The tests call it after Start, so the
        /// journal begins with the ride.
        /// </summary>
        public static Journal Of(TrackScene scene)
        {
            var journal = new Journal();
            scene.Events.OnGameFailed += journal.Failures.Add;
            scene.Events.OnEffectCreated += (kind, at) => journal.Effects.Add((kind, at));
            scene.Events.OnPlayerFell += () => journal.Falls++;
            scene.Events.OnPlayerRespawned += _ => journal.Respawns++;
            return journal;
        }
    }

    private static CourseHost Start(TrackScene scene, params SceneObject[] extra)
    {
        var host = new CourseHost(() =>
        {
            var content = scene.Build();
            // The extra objects join the roots while the scene is being built, so they are there
            // from the first frame.
            return content with { Roots = [.. content.Roots, .. extra] };
        });
        host.Start();
        // Set after the start and different from 0, so that a stop is visible and an untouched
        // speed can be recognised.
        scene.Data.NormalizedPlayerSpeed = 0.8f;
        return host;
    }

    /// <summary>
    /// With any fuel left, even 1, the hit is a fall and the authored kind plays no part. At 0 the
    /// kind decides what is reported.
    /// </summary>
    [Theory]
    [InlineData(50, null, false)]
    [InlineData(1, GameFailType.Stopping, false)]
    [InlineData(0, null, true)]
    [InlineData(0, GameFailType.Stopping, true)]
    public void Hit_StopsThePlayer_AndFallsWithFuelLeft_OrLosesWithAnEmptyTank(int fuel, GameFailType? kind, bool lost)
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 100f);
        var obstacle = scene.Obstacle(new Vector3(0f, 0f, 5f), kind);
        var host = Start(scene);
        // ChangeFuelAmount takes a difference, so the present amount is subtracted: to get from
        // 100 to 1 it would be given -99.
        scene.Data.FuelStorage.ChangeFuelAmount(fuel - scene.Data.FuelStorage.FuelAmount);
        var journal = Journal.Of(scene);
        var playerAtHit = Vector3.Zero;
        // Taken inside the callback, because the chair may have moved by the time RunUntil
        // returns.
        obstacle.OnPlayerCollision += (_, player, _) => playerAtHit = player.Transform.Position;

        Assert.True(host.RunUntil(() => obstacle.IsUsed, 120));
        Assert.Equal(0f, scene.Data.NormalizedPlayerSpeed);
        var (effect, at) = Assert.Single(journal.Effects);
        Assert.Equal(EffectType.ObstacleCollision, effect);
        // The effect belongs one unit above the player's position at the hit, not at the obstacle.
        Poses.Near(playerAtHit + Vector3.UnitY, at, 1e-5f, "effect");
        if (lost)
        {
            // An obstacle without an authored kind reports Hit, whereas a lose zone without one
            // reports Stopping.
            Assert.Equal([kind ?? GameFailType.Hit], journal.Failures);
            Assert.Equal(0, journal.Falls);
            Assert.False(scene.Events.PlayerIsFell);
        }
        else
        {
            Assert.Empty(journal.Failures);
            Assert.Equal(1, journal.Falls);
            Assert.True(scene.Events.PlayerIsFell);
        }
    }

    [Fact]
    public void Obstacles_ReportOncePerArming_RearmAfterARespawn_ButNotWhenTouchedWhileDown()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 200f);
        // Both checkpoints lie before the first obstacle at z 10, so a respawned chair has to ride
        // into that obstacle again.
        scene.CheckPoint(new Vector3(0f, 0f, 2f), new Vector3(0f, TrackScene.ChairHeight, 3f));
        scene.CheckPoint(new Vector3(0f, 0f, 4f), new Vector3(0f, TrackScene.ChairHeight, 5f));
        var first = scene.Obstacle(new Vector3(0f, 0f, 10f));
        var second = scene.Obstacle(new Vector3(0f, 0f, 14f));
        var host = Start(scene);
        var journal = Journal.Of(scene);

        Assert.True(host.RunUntil(() => journal.Falls == 1, 120));
        var fallen = scene.Rider.Player;
        // Touching the same obstacle again before any respawn reports nothing.
        fallen.Transform.Position -= new Vector3(0f, 0f, 1.5f);
        // Frames between the two moves let the physics end the contact, so that moving forward
        // makes a new one.
        host.RunFrames(3);
        fallen.Transform.Position += new Vector3(0f, 0f, 1.5f);
        host.RunFrames(3);
        // The tumbling chair meets the second obstacle while down: no effect, no speed change, no event.
        scene.Data.NormalizedPlayerSpeed = 0.3f;
        fallen.Transform.Position = new Vector3(0f, TrackScene.ChairHeight, 13.2f);
        host.RunFrames(4);
        // The approach to the obstacle at z 14 is made in two moves, 13.2 and then 13.5, with
        // frames after each for the contact to be found.
        fallen.Transform.Position = new Vector3(0f, TrackScene.ChairHeight, 13.5f);
        host.RunFrames(4);
        // The flag proves that the touch was registered, so the unchanged counts below mean it was
        // ignored and not missed.
        Assert.True(second.IsUsed);
        Assert.Equal(1, journal.Falls);
        Assert.Single(journal.Effects);
        // A reported hit would have set the speed to 0.
        Assert.Equal(0.3f, scene.Data.NormalizedPlayerSpeed);

        Assert.True(host.RunUntil(() => journal.Respawns == 1, 120));
        Assert.False(scene.Events.PlayerIsFell);
        Assert.False(first.IsUsed);
        // The respawn re-arms the obstacle that caused the fall. The one touched while the chair
        // was down stays used.
        Assert.True(second.IsUsed);

        // The respawned chair rides into the first obstacle again: a second fall, and a third after the next respawn.
        Assert.True(host.RunUntil(() => journal.Falls == 2, 120));
        Assert.True(host.RunUntil(() => journal.Respawns == 2, 120));
        Assert.True(host.RunUntil(() => journal.Falls == 3, 120));
        Assert.Empty(journal.Failures);
    }

    [Fact]
    public void Obstacle_TouchedByAnotherChair_DoesNothing()
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 100f);
        var obstacle = scene.Obstacle(new Vector3(2f, 0f, 3f));
        var enemy = TrackScene.OtherChair();
        enemy.Transform.Position = new Vector3(2f, TrackScene.ChairHeight, 0f);
        var host = Start(scene, enemy);
        // Stops the rider, so that the other chair alone can reach the obstacle. The normalized
        // speed is a separate value and stays at 0.8.
        scene.Rider.Speed = 0f;
        var journal = Journal.Of(scene);
        var contacts = new ContactCounter();
        // Sits on the obstacle's own object and so receives the contacts the obstacle receives.
        obstacle.SceneObject.AddComponent(contacts);

        for (var i = 0; i < 40; i++)
        {
            // 40 steps of 0.15 take the chair from z 0 to 6, right through the obstacle at z 3.
            enemy.Transform.Position += new Vector3(0f, 0f, 0.15f);
            host.RunFrames(1);
        }

        Assert.True(contacts.Begins > 0, "the other chair never touched the obstacle");
        Assert.False(obstacle.IsUsed);
        Assert.Empty(journal.Effects);
        Assert.Equal(0, journal.Falls);
        Assert.Empty(journal.Failures);
        Assert.Equal(0.8f, scene.Data.NormalizedPlayerSpeed);
    }

    [Theory]
    [InlineData(null, GameFailType.Stopping)]
    [InlineData(GameFailType.Hit, GameFailType.Hit)]
    public void LoseZone_LosesTheRunAtThePlayersEntry_Only_AndOnce(GameFailType? authored, GameFailType reported)
    {
        var scene = new TrackScene();
        scene.Road(new Vector3(0f, 0f, -10f), 0f, 100f);
        // The zone covers z 3.5 to 4.5 across the full width of the road, so the player cannot
        // pass beside it.
        scene.LoseZone(new Vector3(0f, 0.5f, 4f), new Vector3(TrackScene.RoadWidth, 2f, 1f), authored);
        var enemy = TrackScene.OtherChair();
        enemy.Transform.Position = new Vector3(2f, TrackScene.ChairHeight, 4f); // inside the zone from the start
        var host = Start(scene, enemy);
        var journal = Journal.Of(scene);
        scene.Events.LevelIsCompleted = true; // the finish does not shield the player from a lose zone

        Assert.True(host.RunUntil(() => journal.Failures.Count == 1, 120));
        Assert.Equal([reported], journal.Failures);

        // Out behind the zone and through it again: the run is already lost, and a run ends once.
        host.RunFrames(20);
        // Back to z 1, in front of the zone, so that the chair has to ride through it a second
        // time.
        scene.Rider.Player.Transform.Position = new Vector3(0f, TrackScene.ChairHeight, 1f);
        host.RunFrames(150);
        // Beyond the zone's far edge at 4.5, which rules out a chair that simply stopped short of
        // it.
        Assert.True(scene.Rider.Player.Transform.Position.Z > 5f, "the chair never rode through the zone again");
        Assert.Equal([reported], journal.Failures);
    }

    /// <summary>Counts the contacts its object reports, to show that a touch really happened.</summary>
    private sealed class ContactCounter : Component, IContactCallback
    {
        public int Begins { get; private set; }
        public void OnContactBegin(in Contact contact) => Begins++;
        public void OnContactEnd(in Contact contact) { }
    }
}
