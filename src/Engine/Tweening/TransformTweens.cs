using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tweening;

/// <summary>
/// Tweens of a transform, targeted at the transform (so <see cref="KillTweens"/> or
/// <see cref="TweenEngine.Kill(object, bool)"/> with the transform stops them, and they end quietly when its object
/// is destroyed). Colours and alphas of anything with a getter and setter go through the engine's <c>To</c> and
/// <see cref="TweenEngine.ToAlpha"/>, which UI helpers build on the same way.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position (z included) to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
        => engineOf(transform).To(() => transform.Position, v => transform.Position = v, end, duration, transform);

    /// <summary>Moves the world position in the plane; z stays as it is.</summary>
    public static Tweener<Vector2> TweenPosition(this Transform transform, Vector2 end, float duration)
        => engineOf(transform).To(() => transform.Position2D, v => transform.Position2D = v, end, duration, transform);

    /// <summary>Moves the local position (z included) to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => engineOf(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, transform);

    /// <summary>Changes the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration)
        => engineOf(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, transform);

    /// <summary>Changes the local scale to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float end, float duration)
        => transform.TweenLocalScale(new Vector3(end), duration);

    /// <summary>
    /// Turns the world rotation about z. Absolute (the default): to <paramref name="degrees"/>, through the numbers
    /// in between (from 350 to 10 it turns back by 340), ending exactly at that value. Relative: by
    /// <paramref name="degrees"/> from where it is, any amount (720 is two full turns).
    /// </summary>
    public static Tweener<float> TweenRotation(this Transform transform, float degrees, float duration, bool relative = false)
        => engineOf(transform).To(() => transform.Rotation, v => transform.Rotation = v, degrees, duration, transform).SetRelative(relative);

    /// <summary>Turns the local rotation about z, as <see cref="TweenRotation"/> does the world one.</summary>
    public static Tweener<float> TweenLocalRotation(this Transform transform, float degrees, float duration, bool relative = false)
        => engineOf(transform).To(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration, transform).SetRelative(relative);

    /// <summary>Punches the local scale by <paramref name="punch"/> and brings it back (see <see cref="TweenEngine.Punch"/>).</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => engineOf(transform).Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity, transform);

    /// <summary>Punches the local position by <paramref name="punch"/> and brings it back.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => engineOf(transform).Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity, transform);

    /// <summary>Shakes the local position in the plane by up to <paramref name="strength"/> (see <see cref="TweenEngine.Shake"/>).</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10,
                                      float randomness = 90f, bool fadeOut = true)
        => transform.ShakePosition(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on x and y; z is left alone.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector2 strength, int vibrato = 10,
                                      float randomness = 90f, bool fadeOut = true)
        => engineOf(transform).Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration,
                        new Vector3(strength, 0f), vibrato, randomness, fadeOut, transform);

    /// <summary>Shakes the local rotation about z by up to <paramref name="degrees"/>.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float degrees, int vibrato = 10,
                                      float randomness = 90f, bool fadeOut = true)
        => engineOf(transform).Shake(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, duration,
                        new Vector3(0f, 0f, degrees), vibrato, randomness, fadeOut, transform);

    /// <summary>Kills the running tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => engineOf(transform).Kill(transform, complete);

    private static TweenEngine engineOf(Transform transform) => transform.GameObject.Runtime.Tweens;
}
