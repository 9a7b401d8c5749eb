namespace Ringout.Game.Ui;

/// <summary>
/// Guards the one hand-over of a component's parts: the builder that makes a component gives it
/// its references once, before it wakes, and nothing rewires it afterwards.
/// </summary>
internal static class BuiltOnce
{
    /// <summary>Marks <paramref name="given"/>; throws when the component was already given its parts.</summary>
    public static void Mark(ref bool given, object component)
    {
        if (given) throw new InvalidOperationException(component.GetType().Name + " was already given its parts.");
        given = true;
    }
}
