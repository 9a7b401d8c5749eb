using Ringout.Engine.Core;

namespace Ringout.Game.Stages;

/// <summary>Developer lines of the stages and modes, in their own colour.</summary>
internal static class StageLog
{
    public static void Info(string message) => Log.Info("<color=cyan><b>stage : " + message + "</b></color>");

    public static void Warn(string message) => Log.Warning("<color=cyan><b>stage : " + message + "</b></color>");
}
