using System.Collections;
using System.Reflection;
using Ringout.Game.Combat;

namespace Ringout.Game.Tests.Content;

/// <summary>
/// A tuning record built in code (a test, a tool, a record a file leaves a field out of) must play
/// as the shipped content does: a default written in code that differs from the shipped value would
/// quietly give a different game. Every content record with a loader is compared field by field
/// with a record built with no content at all.
/// </summary>
public class TuningDefaultsTests
{
    /// <summary>Content records with a loader. Nested records are compared too; curves and colours
    /// (engine types) are tables, not tuning defaults, and are left out.</summary>
    public static TheoryData<string> Records()
    {
        var data = new TheoryData<string>();
        foreach (var t in LoadableRecords()) data.Add(t.FullName!);
        return data;
    }

    private static IEnumerable<Type> LoadableRecords() =>
        typeof(PlayerConfigData).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && Loader(t) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static MethodInfo? Loader(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m =>
            m.Name == "Load" && m.ReturnType == t && m.GetParameters().All(p => p.HasDefaultValue || IsYear(p)));

    // A calendar is laid out in the year it is read in; any year shows the same defaults.
    private static bool IsYear(ParameterInfo p) => p.ParameterType == typeof(int) && p.Name!.EndsWith("Year", StringComparison.Ordinal);

    private static object? ArgumentFor(ParameterInfo p) => p.HasDefaultValue ? p.DefaultValue : 2026;

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryDefaultWrittenInCode_IsTheValueTheShippedContentGives(string typeName)
    {
        var type = typeof(PlayerConfigData).Assembly.GetType(typeName)!;
        var loader = Loader(type)!;
        var shipped = loader.Invoke(null, loader.GetParameters().Select(ArgumentFor).ToArray())!;
        var bare = Activator.CreateInstance(type)!;

        var differences = new List<string>();
        Compare(type.Name, bare, shipped, differences, depth: 0);

        Assert.True(differences.Count == 0,
            "defaults in code that differ from the shipped content (drop the default or make it the shipped value):\n"
            + string.Join("\n", differences));
    }

    private static void Compare(string path, object bare, object shipped, List<string> differences, int depth)
    {
        foreach (var p in bare.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
            var t = p.PropertyType;
            object? mine = p.GetValue(bare), theirs = p.GetValue(shipped);
            if (IsScalar(t))
            {
                // No default at all (zero, empty) is fine: only a value someone wrote can disagree.
                if (IsZero(mine) || Equals(mine, theirs)) continue;
                differences.Add($"{path}.{p.Name}: {mine} in code, {theirs} in content");
            }
            else if (depth < 3 && mine != null && theirs != null && t.IsClass && !typeof(IEnumerable).IsAssignableFrom(t)
                && t.GetConstructor(Type.EmptyTypes) != null && t.Namespace?.StartsWith("Ringout.Game", StringComparison.Ordinal) == true)
            {
                Compare(path + "." + p.Name, mine, theirs, differences, depth + 1);
            }
        }
    }

    private static bool IsScalar(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    private static bool IsZero(object? v) => v switch
    {
        null => true,
        string s => s.Length == 0,
        bool b => !b,
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) == 0,
        IConvertible c => c.ToDouble(System.Globalization.CultureInfo.InvariantCulture) == 0d,
        _ => false,
    };
}
