using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Foamride.Bench;

/// <summary>
/// A smoke run of every benchmark in this assembly (--smoke): each benchmark method once, for every
/// combination of its class's [Params], between the class's matching [GlobalSetup] and [GlobalCleanup], in
/// this process and without measuring. It proves that each still starts and runs (a benchmark whose setup
/// throws fails the build's tests instead of the next measurement); long runs shorten themselves while
/// <see cref="On"/> is set. Prints one line per run and returns the number that failed.
/// </summary>
public static class Smoke
{
    /// <summary>True during a smoke run: soaks and whole-level rides do a few rounds instead of their full count.</summary>
    public static bool On { get; private set; }

    /// <summary><paramref name="full"/> in a measured run, <paramref name="smoke"/> in a smoke run.</summary>
    public static int Count(int full, int smoke) => On ? smoke : full;

    public static int Run(Assembly assembly, TextWriter output)
    {
        On = true;
        var failed = 0;
        var runs = 0;
        foreach (var type in assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true }).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var benchmarks = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null).ToArray();
            if (benchmarks.Length == 0) continue;
            foreach (var values in Combinations(type))
                foreach (var benchmark in benchmarks)
                {
                    runs++;
                    var name = $"{type.Name}.{benchmark.Name}{(values.Count == 0 ? "" : $"({string.Join(", ", values.Select(v => $"{v.Key.Name}={v.Value}"))})")}";
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        RunOnce(type, benchmark, values);
                        output.WriteLine($"smoke ok: {name} in {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s");
                    }
                    catch (Exception e)
                    {
                        failed++;
                        output.WriteLine($"smoke failed: {name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e)}");
                    }
                }
        }
        output.WriteLine($"smoke: {runs - failed} of {runs} benchmark runs ok");
        return failed;
    }

    private static void RunOnce(Type type, MethodInfo benchmark, IReadOnlyDictionary<PropertyInfo, object?> values)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var (property, value) in values) property.SetValue(instance, value);
        foreach (var setup in Marked<GlobalSetupAttribute>(type, benchmark, a => a.Targets)) setup.Invoke(instance, null);
        try
        {
            benchmark.Invoke(instance, null);
        }
        finally
        {
            foreach (var cleanup in Marked<GlobalCleanupAttribute>(type, benchmark, a => a.Targets)) cleanup.Invoke(instance, null);
        }
    }

    /// <summary>The methods with attribute <typeparamref name="T"/> for all benchmarks or for this one.</summary>
    private static IEnumerable<MethodInfo> Marked<T>(Type type, MethodInfo benchmark, Func<T, string[]> targets) where T : Attribute =>
        type.GetMethods().Where(m => m.GetCustomAttribute<T>() is { } a && (targets(a) is not { Length: > 0 } names || names.Contains(benchmark.Name)));

    /// <summary>Every combination of the [Params] values of the class's properties (one empty one without any).</summary>
    private static IEnumerable<IReadOnlyDictionary<PropertyInfo, object?>> Combinations(Type type)
    {
        IEnumerable<Dictionary<PropertyInfo, object?>> all = [new()];
        foreach (var property in type.GetProperties())
        {
            if (property.GetCustomAttribute<ParamsAttribute>() is not { } values) continue;
            all = all.SelectMany(c => values.Values.Select(v => new Dictionary<PropertyInfo, object?>(c) { [property] = v })).ToList();
        }
        return all;
    }
}
