/*
 * Checks that a pose given with relativeTo is measured from the object it names, and that a bad
 * anchor stops loading with an exact error. Each test writes a level as JSON below a temporary
 * root, loads it through a fresh AssetLibrary, then looks at the transforms or at the
 * SceneDataException. The bend template written by the constructor has to exist before the
 * geometry test loads its level, which places it twice. Forward and Right work out the expected
 * positions by plain trigonometry.
 */
using System.Numerics;
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>Poses measured from another object of the file ("relativeTo"): chains of them, into placed copies, and the errors.</summary>
public sealed class RelativePoseTests : IDisposable
{
    private const string Level = "levels/level-01.json";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("foamride-relative-").FullName;

    public RelativePoseTests()
    {
        // A bend of 30 degrees to the left: the straight after it starts at its exit.
        Write("templates/bend.json", "{ 'objects': [ { 'name': 'Bend', 'children': [ { 'name': 'Exit', 'transform': { 'rotation': [0, -30, 0] } } ] } ] }");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Stretches_ChainedThroughPlacedBends_StandWhereTheBendsLeaveOff_WhateverTheirParentsPose()
    {
        // Course is itself moved and turned by 90 degrees, so mixing up world space and course
        // space would give wrong numbers below.
        Write(Level, """
            { 'objects': [ { 'name': 'Course', 'transform': { 'position': [3, 0, 0], 'rotation': [0, 90, 0] }, 'children': [
                { 'name': 'Stretch 1', 'children': [ { 'place': 'templates/bend.json', 'name': 'Bend 1', 'transform': { 'position': [0, 0, 100] } } ] },
                { 'name': 'Stretch 2', 'transform': { 'relativeTo': 'Course/Stretch 1/Bend 1/Exit' }, 'children': [
                    { 'place': 'templates/bend.json', 'name': 'Bend 2', 'transform': { 'position': [0, 0, 50] } },
                    { 'name': 'Cone', 'transform': { 'position': [1, 0, 20] } } ] },
                { 'name': 'Stretch 3', 'transform': { 'relativeTo': 'Course/Stretch 2/Bend 2/Exit', 'position': [0, 0, 2], 'rotation': [0, 10, 0] } } ] } ] }
            """);

        // Find takes paths below the course, so they leave out the leading "Course/" that
        // relativeTo needs.
        var course = Library().LoadTemplate(Level).Transform;

        // Level space is the course root's: the root's own pose is not part of the chain.
        Vector3 InCourse(string path) => course.InverseTransformPoint(course.Find(path)!.Position);
        float Yaw(string path) => Heading(course, course.Find(path)!);
        // Exit has no position, so it sits at its bend's origin. Stretch 2 thus starts at (0, 0,
        // 100) heading -30, and 50 ahead along (-0.5, 0, 0.866) is about (-25, 0, 143.3).
        var bend2 = new Vector3(0, 0, 100) + 50 * Forward(-30);
        AssertNear(new Vector3(0, 0, 100), InCourse("Stretch 2"));
        AssertNear(-30f, Yaw("Stretch 2"));
        AssertNear(bend2, InCourse("Stretch 2/Bend 2"));
        AssertNear(new Vector3(0, 0, 100) + 20 * Forward(-30) + Right(-30), InCourse("Stretch 2/Cone"));
        // The offset of 2 runs along the exit's heading of -30 - 30 = -60; the stretch's own 10
        // degrees turn only its heading, to -50.
        AssertNear(bend2 + 2 * Forward(-60), InCourse("Stretch 3"));
        AssertNear(-50f, Yaw("Stretch 3"));
        // The pose is kept as a local one below the parent, as any other.
        AssertNear(bend2 + 2 * Forward(-60), course.Find("Stretch 3")!.LocalPosition);
    }

    /// <summary>
    /// The transform goes to Second, hence children[1] in each path. Both Twins stand after Second
    /// as well, yet the ambiguous name is what gets reported.
    /// </summary>
    public static TheoryData<string, string, string, string> Errors => new()
    {
        // second child's transform, JSON path, part of "expected", part of "found"
        { "{ 'relativeTo': 'Course/Later' }", "$.objects[0].children[1].transform.relativeTo", "an object read before this one", "\"Course/Later\"" },
        { "{ 'relativeTo': 'Course/Second' }", "$.objects[0].children[1].transform.relativeTo", "an object read before this one", "\"Course/Second\"" },
        { "{ 'relativeTo': 'Course/Second/Inside' }", "$.objects[0].children[1].transform.relativeTo", "an object read before this one", "\"Course/Second/Inside\"" },
        { "{ 'relativeTo': 'Course/Nowhere' }", "$.objects[0].children[1].transform.relativeTo", "the path of an object in this file", "\"Course/Nowhere\"" },
        { "{ 'relativeTo': 'Course/Twin' }", "$.objects[0].children[1].transform.relativeTo", "a path naming one object", "2 objects" },
        { "{ 'relativeTo': 7 }", "$.objects[0].children[1].transform.relativeTo", "a string", "7" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadAnchor_StopsLoading_NamingWhere(string transform, string jsonPath, string expected, string found)
    {
        // With two dollar signs, single braces are JSON text and only the doubled ones are filled
        // in.
        Write(Level, $$"""
            { 'objects': [ { 'name': 'Course', 'children': [
                { 'name': 'First' },
                { 'name': 'Second', 'transform': {{transform}}, 'children': [ { 'name': 'Inside' } ] },
                { 'name': 'Later' }, { 'name': 'Twin' }, { 'name': 'Twin' } ] } ] }
            """);

        var error = Assert.Throws<SceneDataException>(() => Library().LoadTemplate(Level));

        Assert.Equal((Level, jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
        Assert.Contains(found, error.Found, StringComparison.Ordinal);
    }

    private static float Heading(Transform course, Transform t)
    {
        // Going through the course's space takes out its own 90 degrees; (-0.5, 0, 0.866) then
        // gives a heading of -30.
        var ahead = course.InverseTransformDirection(t.Forward);
        return MathF.Atan2(ahead.X, ahead.Z) * Mathx.Rad2Deg;
    }

    private static Vector3 Forward(float yaw) => new(MathF.Sin(yaw * Mathx.Deg2Rad), 0, MathF.Cos(yaw * Mathx.Deg2Rad));

    private static Vector3 Right(float yaw) => new(MathF.Cos(yaw * Mathx.Deg2Rad), 0, -MathF.Sin(yaw * Mathx.Deg2Rad));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    /// <summary>
    /// DeltaAngle compares around the circle, so 359.999 and 0 count as near.
    /// </summary>
    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) < 1e-2f, $"expected {expected} degrees, found {actual}");

    private AssetLibrary Library() => new(root, new TypeRegistry(typeof(RelativePoseTests).Assembly));

    /// <summary>
    /// Every apostrophe becomes a double quote, so names in these texts cannot contain one.
    /// </summary>
    private void Write(string assetPath, string text)
    {
        var full = Path.Combine(root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
    }
}
