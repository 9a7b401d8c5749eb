using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>
/// Keeps a hinge-jointed part in pose across being switched off and on: while off it sits at its
/// initial pose, so the hinge re-anchors there when it comes back; in the first frame after that
/// the part returns to where it was when it was switched off.
/// </summary>
public sealed class HingeJointFix : Component
{
    private Quaternion initialRotation = Quaternion.Identity;
    private Vector3 initialPosition;
    private Quaternion disabledRotation = Quaternion.Identity;
    private Vector3 disabledPosition;
    private bool hasDisabled;

    public bool HasDisabled => hasDisabled;

    protected override void Awake()
    {
        initialRotation = Transform.LocalRotation;
        initialPosition = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        disabledRotation = Transform.LocalRotation;
        disabledPosition = Transform.LocalPosition;
        Transform.LocalRotation = initialRotation;
        Transform.LocalPosition = initialPosition;
        hasDisabled = true;
    }

    protected override void Update()
    {
        if (!hasDisabled) return;
        Transform.LocalRotation = disabledRotation;
        Transform.LocalPosition = disabledPosition;
        hasDisabled = false;
    }
}
