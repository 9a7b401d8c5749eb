/*
 * Wraps each message in its category's coloured, bold tag and passes it to the engine log as an
 * error or a warning. The message goes in as a format argument, so braces inside it are printed as
 * they are, whereas each template must keep its {0} or the message is lost.
 */
using Ringout.Engine.Core;

namespace Ringout.Game.Arena;

/// <summary>Developer log lines of the arena: fields, items, bombs and effects each with their own tag.</summary>
internal static class ArenaLog
{
    public const string FieldFormat = "<color=#8BC34A><b>field : {0}</b></color>";
    public const string ItemFormat = "<color=#FFB300><b>item : {0}</b></color>";
    public const string BombFormat = "<color=#E53935><b>bomb : {0}</b></color>";
    public const string EffectFormat = "<color=#29B6F6><b>effect : {0}</b></color>";

    public static void FieldError(string message) => Log.Error(string.Format(FieldFormat, message));
    public static void ItemError(string message) => Log.Error(string.Format(ItemFormat, message));
    public static void ItemWarning(string message) => Log.Warning(string.Format(ItemFormat, message));
    public static void BombError(string message) => Log.Error(string.Format(BombFormat, message));
    public static void EffectError(string message) => Log.Error(string.Format(EffectFormat, message));
}
