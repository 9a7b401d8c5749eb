/*
 * Keeps the last final-hit target and a boss-camera flag for others to read, and moves no camera.
 */
using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for the camera: records the final-hit close-up.</summary>
public sealed class CameraController : Component
{
    public PlayerController? FinalHitTarget { get; private set; }
    public bool IsBossCamera { get; private set; }

    /// <summary>
    /// Clears only the boss flag; a recorded target stays until ClearFinalHit.
    /// </summary>
    public void Initialize(bool isTitle) => IsBossCamera = false;

    public void SetBossCamera() => IsBossCamera = true;

    public void OnUpdate() { }

    public void FinalHit(PlayerController target) => FinalHitTarget = target;

    public void ClearFinalHit() => FinalHitTarget = null;
}
