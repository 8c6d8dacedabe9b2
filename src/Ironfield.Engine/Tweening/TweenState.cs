using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tweening;

/// <summary>
/// One tween's settings and progress. Pooled: <see cref="id"/> changes whenever the tween ends, so a
/// <see cref="Tweener"/> kept from an earlier use cannot touch the tween that reuses this object.
/// Values of every kind are held in a <see cref="Vector4"/> (x for floats, xy, xyz, rgba, xyzw).
/// </summary>
internal sealed class TweenState
{
    public int id;
    public bool alive;
    public TweenProperty property;
    public Delegate? getter, setter;
    public object? target;
    public Vector4 start, end;
    public float duration, delay;
    public double elapsed;
    public Ease ease;
    public int loops;
    public LoopType loopType;
    public bool unscaled, started;
    public int createdFrame;
    public Action? onComplete;

    public void Begin(TweenProperty what, Delegate? get, Delegate? set, object? owner, Vector4 endValue, float seconds, int frame)
    {
        alive = true;
        property = what;
        getter = get;
        setter = set;
        target = owner;
        end = endValue;
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        delay = 0f;
        elapsed = 0;
        ease = Ease.Linear;
        loops = 1;
        loopType = LoopType.Restart;
        unscaled = started = false;
        createdFrame = frame;
        onComplete = null;
    }

    /// <summary>Stops the tween where it is; handles to it go quiet at once.</summary>
    public void End()
    {
        alive = false;
        id++;
    }

    /// <summary>Drops references so a pooled state keeps nothing alive.</summary>
    public void Clear()
    {
        getter = setter = null;
        target = null;
        onComplete = null;
    }

    public bool TargetDestroyed => target is EngineObject obj && !EngineObject.IsAlive(obj);

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; true when it has just finished.</summary>
    public bool Advance(float dt)
    {
        elapsed += dt;
        if (elapsed < delay) return false;
        if (!started) ReadStart();
        double playing = elapsed - delay;
        if (duration <= 0f || (loops > 0 && playing >= (double)duration * loops))
        {
            Apply(FinalProgress());
            return true;
        }
        double cycles = playing / duration;
        long cycle = (long)cycles;
        float t = (float)(cycles - cycle);
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(ease, t));
        return false;
    }

    /// <summary>Jumps to where the last cycle ends and finishes.</summary>
    public void Finish()
    {
        if (!started) ReadStart();
        Apply(FinalProgress());
    }

    // A yoyo with an even number of cycles ends back at the start.
    float FinalProgress() => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    void ReadStart()
    {
        started = true;
        start = property switch
        {
            TweenProperty.Float => new Vector4(((Func<float>)getter!)(), 0, 0, 0),
            TweenProperty.Vector2 => new Vector4(((Func<Vector2>)getter!)(), 0, 0),
            TweenProperty.Vector3 => new Vector4(((Func<Vector3>)getter!)(), 0),
            TweenProperty.Color => FromColor(((Func<Color>)getter!)()),
            TweenProperty.Quaternion => FromQuaternion(((Func<Quaternion>)getter!)()),
            TweenProperty.Position => new Vector4(((Transform)target!).position, 0),
            TweenProperty.LocalPosition => new Vector4(((Transform)target!).localPosition, 0),
            TweenProperty.LocalScale => new Vector4(((Transform)target!).localScale, 0),
            _ => FromQuaternion(((Transform)target!).rotation),
        };
    }

    void Apply(float p)
    {
        // Unclamped, so eases that overshoot carry the value past the end and back.
        Vector4 v = start + (end - start) * p;
        switch (property)
        {
            case TweenProperty.Float: ((Action<float>)setter!)(v.X); break;
            case TweenProperty.Vector2: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Vector3: ((Action<Vector3>)setter!)(Xyz(v)); break;
            case TweenProperty.Color: ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.Quaternion: ((Action<Quaternion>)setter!)(Slerp(p)); break;
            case TweenProperty.Position: ((Transform)target!).position = Xyz(v); break;
            case TweenProperty.LocalPosition: ((Transform)target!).localPosition = Xyz(v); break;
            case TweenProperty.LocalScale: ((Transform)target!).localScale = Xyz(v); break;
            case TweenProperty.Rotation: ((Transform)target!).rotation = Slerp(p); break;
        }
    }

    Quaternion Slerp(float p) => Quaternion.Slerp(ToQuaternion(start), ToQuaternion(end), p);

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    public static Vector4 FromColor(Color c) => new(c.r, c.g, c.b, c.a);
    public static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
