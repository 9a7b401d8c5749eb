using System.Numerics;
using System.Text.Json.Serialization;
using Ringout.Engine.Content;

namespace Ringout.Game.Agents;

/// <summary>
/// The tuning of one kind of computer player: how fast and heavy it is, what it looks for, whether
/// it chases the player or evades threats, how often it rethinks, and which cheats it plays.
/// One file per kind under <c>agents/actions/</c>; stage configurations name them.
/// </summary>
public sealed class AgentActionConfig : IValidatable
{
    /// <summary>The asset's name (its file name without extension); set by the loader.</summary>
    [JsonIgnore] public string Name { get; set; } = string.Empty;

    public float SpeedFactor { get; set; } = 1f;
    public float MassFactor { get; set; } = 1f;
    public int ScaleStep { get; set; }
    public int StartTailLength { get; set; } = 1;
    public AgentSearchType SearchType { get; set; } = AgentSearchType.Sphere;
    public int SearchRadius { get; set; } = 10;
    public int PointDriveAttack { get; set; }
    public int PointNiku { get; set; }
    public bool PointEvade { get; set; }
    public int CheckInterval { get; set; }
    public bool CheatMode { get; set; }

    /// <summary>Flags of <see cref="AgentCheatType"/>.</summary>
    [JsonConverter(typeof(CheatFlagsJsonConverter))]
    public int CheatType { get; set; }

    public Vector3 JumpForce { get; set; } = new(0f, 12f, 0f);
    public Vector3 DashForce { get; set; } = new(0f, 12f, 0f);
    public AgentTargetType DashTargetType { get; set; } = AgentTargetType.None;
    public AgentTargetType EmitTargetType { get; set; } = AgentTargetType.None;
    public int EmitCount { get; set; } = 1;
    public float EmitTimeInterval { get; set; } = 0.2f;
    public float EmitVelocityFactor { get; set; } = 20f;
    public Vector3 EmitStartPosition { get; set; } = new(0f, 2f, 0f);

    /// <summary>Notices a floor tile breaking under its wander target and picks another. A CPU
    /// without this footing sense walks on and can be caught when the tile falls away.</summary>
    public bool WatchFloor { get; set; } = true;

    /// <summary>Seeks mushrooms instead of meat.</summary>
    [JsonIgnore] public bool IsVegetarian => PointNiku <= 0;

    /// <summary>May chase the player.</summary>
    [JsonIgnore] public bool CanDrive => PointDriveAttack > 0;

    /// <summary>May evade attackers and bombs.</summary>
    [JsonIgnore] public bool CanEvade => PointEvade;

    /// <summary>Rethinks on a rhythm, not only when its current action ends.</summary>
    [JsonIgnore] public bool CanCheck => CheckInterval > 0;

    /// <summary>True when every bit of <paramref name="flag"/> is set.</summary>
    public bool HasCheat(AgentCheatType flag) => (CheatType & (int)flag) == (int)flag;

    /// <summary>Attacks a target of a lower level.</summary>
    public bool CanAttack(int ownLevel, int targetLevel) => targetLevel < ownLevel && CanDrive;

    /// <summary>Evades a target of a higher level.</summary>
    public bool CanEvadeFrom(int ownLevel, int targetLevel) => ownLevel < targetLevel && CanEvade;

    public void Validate()
    {
        if (!(SpeedFactor >= 0f)) throw new ContentException(nameof(SpeedFactor), "must be 0 or more");
        if (!(MassFactor > 0f)) throw new ContentException(nameof(MassFactor), "must be more than 0 (a body needs mass)");
        if (StartTailLength < 0) throw new ContentException(nameof(StartTailLength), "must be 0 or more");
        if (SearchRadius < 0) throw new ContentException(nameof(SearchRadius), "must be 0 or more");
        if (CheckInterval < 0) throw new ContentException(nameof(CheckInterval), "must be 0 or more");
        if (EmitCount < 0) throw new ContentException(nameof(EmitCount), "must be 0 or more");
        if (!(EmitTimeInterval >= 0f)) throw new ContentException(nameof(EmitTimeInterval), "must be 0 or more");
    }

    public override string ToString() => Name.Length > 0 ? Name : nameof(AgentActionConfig);
}
