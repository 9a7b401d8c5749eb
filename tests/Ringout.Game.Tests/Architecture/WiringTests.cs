using System.Reflection;
using Ringout.Engine;

namespace Ringout.Game.Tests.Architecture;

/// <summary>
/// The builders make every component in code and hand it its references and its content when they
/// create it, so nothing outside a component can rewire it afterwards: a component has no public
/// field that can be written. What a component changes while it runs is its own private state.
/// </summary>
public class WiringTests
{
    /// <summary>
    /// The namespaces held to the rule (each with the namespaces under it) and, per namespace, the
    /// components whose public fields are still written by their builders after creation. Each is
    /// to take its references at creation; the lists only ever shrink.
    /// </summary>
    private static readonly Dictionary<string, string[]> KnownDebts = new(StringComparer.Ordinal)
    {
        ["Ringout.Game.Agents"] = [],
        ["Ringout.Game.Arena"] = [],
        ["Ringout.Game.Audio"] = [],
        ["Ringout.Game.Autoplay"] = [],
        ["Ringout.Game.Collection"] = [],
        ["Ringout.Game.Combat"] = [],
        ["Ringout.Game.Game"] = [],
        ["Ringout.Game.Progression"] = [],
        ["Ringout.Game.Scenes"] = [],
        ["Ringout.Game.Stages"] = [],
        ["Ringout.Game.Ui"] =
        [
        ],
    };

    /// <summary>
    /// Public fields a component may keep writable, each with the reason. Empty so far: every name
    /// the game's design gives a component's member can be an init-only property as well.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
    };

    public static TheoryData<string> Namespaces() => new(KnownDebts.Keys);

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void NoComponent_HasAWritablePublicField_BeyondTheKnownDebts(string ns)
    {
        var debts = KnownDebts[ns].ToHashSet(StringComparer.Ordinal);
        var wrong = WritablePublicFields(ns).Where(f => !debts.Contains(f.Type.Name)).Select(Describe).ToArray();
        Assert.True(wrong.Length == 0, wrong.Length + " writable public fields; hand them over at creation:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void EveryKnownDebt_StillHasAWritablePublicField_SoAPaidOneIsStruckOffTheList(string ns)
    {
        var owing = WritablePublicFields(ns).Select(f => f.Type.Name).ToHashSet(StringComparer.Ordinal);
        var paid = KnownDebts[ns].Where(t => !owing.Contains(t)).ToArray();
        Assert.True(paid.Length == 0, "No longer needed, remove from the list:\n" + string.Join("\n", paid));
    }

    [Fact]
    public void TheReader_FindsWritablePublicFields_ButNotConstantsReadOnlyFieldsOrProperties()
    {
        var found = WritablePublicFieldsOf(typeof(Sample)).Select(f => f.Name).Order(StringComparer.Ordinal);
        Assert.Equal(["Inherited", "Wired"], found);
    }

    private static string Describe((Type Type, FieldInfo Field) f) => f.Type.FullName + "." + f.Field.Name;

    private static IEnumerable<(Type Type, FieldInfo Field)> WritablePublicFields(string ns)
    {
        foreach (var type in typeof(Ringout.Game.Ui.GameUI).Assembly.GetTypes())
        {
            if (type.Namespace == null || !(type.Namespace == ns || type.Namespace.StartsWith(ns + ".", StringComparison.Ordinal))) continue;
            if (!typeof(Component).IsAssignableFrom(type)) continue;
            foreach (var field in WritablePublicFieldsOf(type))
                if (!Allowed.ContainsKey(type.Name + "." + field.Name)) yield return (type, field);
        }
    }

    /// <summary>Public instance fields that are neither read-only nor constant, declared on the type or inherited.</summary>
    private static IEnumerable<FieldInfo> WritablePublicFieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly && !f.IsLiteral);

#pragma warning disable CS0649, CA1051, IDE1006 // the sample is what the reader must catch
    private class SampleBase : Component
    {
        public int Inherited;
    }

    private sealed class Sample : SampleBase
    {
        public const int Constant = 1;
        public static int Shared;
        public readonly int Fixed = 2;
        public int Wired;
        public int Property { get; set; }
        internal int Hidden;
    }
#pragma warning restore CS0649, CA1051, IDE1006
}
