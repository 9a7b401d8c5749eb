using System.Numerics;
using System.Runtime.CompilerServices;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tweening;

/// <summary>Interpolation and offsets for the value types tweens drive. The type tests fold away
/// when the JIT specialises each value type, so there is no dispatch at run time.</summary>
internal static class TweenMath<T> where T : struct
{
    public static T Lerp(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            float x = As<float>(a), y = As<float>(b);
            return From(x + (y - x) * t);
        }
        if (typeof(T) == typeof(Vector2)) return From(As<Vector2>(a) + (As<Vector2>(b) - As<Vector2>(a)) * t);
        if (typeof(T) == typeof(Vector3)) return From(As<Vector3>(a) + (As<Vector3>(b) - As<Vector3>(a)) * t);
        if (typeof(T) == typeof(Vector4)) return From(As<Vector4>(a) + (As<Vector4>(b) - As<Vector4>(a)) * t);
        if (typeof(T) == typeof(Color)) return From(Color.LerpUnclamped(As<Color>(a), As<Color>(b), t));
        if (typeof(T) == typeof(Quaternion)) return From(Quaternion.Slerp(As<Quaternion>(a), As<Quaternion>(b), t));
        throw new NotSupportedException($"Tweens cannot drive values of type {typeof(T).Name}.");
    }

    public static T Add(T a, T b)
    {
        if (typeof(T) == typeof(float)) return From(As<float>(a) + As<float>(b));
        if (typeof(T) == typeof(Vector2)) return From(As<Vector2>(a) + As<Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return From(As<Vector3>(a) + As<Vector3>(b));
        if (typeof(T) == typeof(Vector4)) return From(As<Vector4>(a) + As<Vector4>(b));
        if (typeof(T) == typeof(Color)) return From(As<Color>(a) + As<Color>(b));
        if (typeof(T) == typeof(Quaternion)) return From(Quaternion.Normalize(As<Quaternion>(a) * As<Quaternion>(b)));
        throw new NotSupportedException($"Tweens cannot drive values of type {typeof(T).Name}.");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TV As<TV>(T value) where TV : struct => Unsafe.As<T, TV>(ref value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T From<TV>(TV value) where TV : struct => Unsafe.As<TV, T>(ref value);
}

/// <summary>A tween from the value it reads at its start to an end value.</summary>
internal abstract class ValueTweenCore<T> : TweenCore where T : struct
{
    internal T StartValue;
    internal T EndValue;

    protected abstract T Read();
    protected abstract void Write(T value);

    protected override void Begin()
    {
        StartValue = Read();
        if (Relative) EndValue = TweenMath<T>.Add(StartValue, EndValue);
    }

    protected override void Apply(float eased) => Write(TweenMath<T>.Lerp(StartValue, EndValue, eased));
}

/// <summary>Reads and writes through the caller's closures.</summary>
internal sealed class ClosureValueTween<T> : ValueTweenCore<T> where T : struct
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;

    protected override T Read() => Getter!();
    protected override void Write(T value) => Setter!(value);

    protected override void Clear()
    {
        Getter = null;
        Setter = null;
    }
}

/// <summary>Reads and writes through delegates that take the target, so static lambdas serve and
/// starting the tween allocates nothing.</summary>
internal sealed class TargetValueTween<TTarget, T> : ValueTweenCore<T> where TTarget : class where T : struct
{
    internal TTarget? Owner;
    internal Func<TTarget, T>? Getter;
    internal Action<TTarget, T>? Setter;

    protected override T Read() => Getter!(Owner!);
    protected override void Write(T value) => Setter!(Owner!, value);

    protected override void Clear()
    {
        Owner = null;
        Getter = null;
        Setter = null;
    }
}

/// <summary>A tween that only waits: delayed calls and sequence spacers.</summary>
internal sealed class IntervalTween : TweenCore
{
    protected override void Begin() { }
    protected override void Apply(float eased) { }
}
