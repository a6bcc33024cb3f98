/*
 * Builds a test course, takes its fingerprint, changes one thing and expects another hash. A hash
 * that missed a change would let a ghost ride on a course it was not recorded on.
 */
namespace Foamride.Game.Tests.Ghost;

/// <summary>The hash a ghost carries of its level's data: the same for the same data, another for any change.</summary>
public class LevelFingerprintTests
{
    /// <summary>
    /// Every action edits the level in place, mostly its first child. The move is only 0.01 units,
    /// so even small shifts have to count.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Changes => new()
    {
        { "an object moved", level => level.Transform.GetChild(0).LocalPosition += new System.Numerics.Vector3(0f, 0f, 0.01f) },
        { "an object renamed", level => level.Transform.GetChild(0).SceneObject.Name += "x" },
        { "an object switched off", level => level.Transform.GetChild(0).SceneObject.SetActive(false) },
        { "an object added", level => new SceneObject("Extra").Transform.SetParent(level.Transform) },
        { "a colour changed", level => level.GetComponentsInChildren<MeshRenderer>()[0].MainColor = LevelTemplates.Red.WithAlpha(0.5f) },
        { "a component added", level => level.AddComponent<MeshRenderer>() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeOfTheData_ChangesTheHash_AndTheSameDataGivesTheSameHash(string what, Action<SceneObject> change)
    {
        var level = LevelTemplates.Course(1);
        var before = LevelFingerprint.Of(level);
        // Compares two separately built courses, so the hash must come from the data and not from
        // object identity.
        Assert.Equal(before, LevelFingerprint.Of(LevelTemplates.Course(1)));

        change(level);

        Assert.True(before != LevelFingerprint.Of(level), what);
    }
}
