using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: after LateUpdate each frame the object's position is recorded once it is at
/// least <see cref="minVertexDistance"/> from the last point, and points older than <see cref="time"/> drop off
/// the tail. The ribbon runs from the object itself (while emitting) back through the points, its width going from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and its colour along <see cref="colorGradient"/> as the points
/// age. The points live in a ring of <see cref="maxPoints"/> that is reused, so a trail allocates nothing while it
/// plays. Becoming active starts a fresh trail from where the object is at the end of that frame, so a pooled
/// bullet never draws a streak from where it was before, nor along the jump to where its pool puts it.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    struct TrailPoint
    {
        public Vector3 position;
        public float time;
    }

    TrailPoint[] points = new TrailPoint[64];
    int oldest, count;
    float lifeSeconds = 5f;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float time
    {
        get => lifeSeconds;
        set
        {
            if (value > 0f && float.IsFinite(value)) lifeSeconds = value;
            else Log.Warning($"A trail's time must be positive, not {value}; keeping {lifeSeconds}");
        }
    }

    /// <summary>Metres the object must move before another point is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Width in metres at the head (the object).</summary>
    public float startWidth { get; set; } = 0.1f;

    /// <summary>Width in metres at a point about to expire.</summary>
    public float endWidth { get; set; }

    /// <summary>Colour over a point's age, 0 at the head to 1 as it expires.</summary>
    public ColorGradient colorGradient { get; set; } = new();

    /// <summary>Whether new points are recorded and the ribbon reaches the object; when off the old points still fade away.</summary>
    public bool emitting { get; set; } = true;

    public EffectBlend blendMode { get; set; } = EffectBlend.Alpha;

    /// <summary>Stretched head to tail along the ribbon; null draws its colours untextured.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Points kept at most; when full the oldest goes. Changing it clears the trail.</summary>
    public int maxPoints
    {
        get => points.Length;
        set
        {
            if (value < 2)
            {
                Log.Warning($"A trail needs room for at least 2 points, not {value}; keeping {points.Length}");
                return;
            }
            if (value == points.Length) return;
            points = new TrailPoint[value];
            oldest = count = 0;
        }
    }

    /// <summary>Recorded points (the live head is not one of them).</summary>
    public int positionCount => count;

    /// <summary>A recorded point, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
        {
            Log.Error($"Trail point {index} is out of range (0..{count - 1})");
            return count > 0 ? points[(oldest + count - 1) % points.Length].position : transform.position;
        }
        return points[(oldest + index) % points.Length].position;
    }

    /// <summary>Drops every point; the trail starts again from where the object is now.</summary>
    public void Clear()
    {
        oldest = count = 0;
        if (emitting && !isDestroyed) Add(transform.position, Time.time);
    }

    /// <summary>Records a world position now, whatever the distance from the last point.</summary>
    public void AddPosition(Vector3 position) => Add(position, Time.time);

    void Add(Vector3 position, float at)
    {
        int capacity = points.Length;
        if (count == capacity)
        {
            oldest = (oldest + 1) % capacity;
            count--;
        }
        points[(oldest + count) % capacity] = new TrailPoint { position = position, time = at };
        count++;
    }

    protected internal override void OnEnable()
    {
        EffectsWorld.ForCurrentLoop()?.Add(this);
        // No point yet: a pool may move the object into place after activating it, and the first point is
        // recorded where it is after LateUpdate.
        oldest = count = 0;
    }

    protected internal override void OnDisable()
    {
        EffectsWorld.Existing?.Remove(this);
        oldest = count = 0;
    }

    internal void Record(float now)
    {
        int capacity = points.Length;
        while (count > 0 && now - points[oldest].time >= lifeSeconds)
        {
            oldest = (oldest + 1) % capacity;
            count--;
        }
        if (!emitting) return;
        var here = transform.position;
        if (count > 0)
        {
            float d2 = Vector3.DistanceSquared(here, points[(oldest + count - 1) % capacity].position);
            if (d2 <= 0f || d2 < minVertexDistance * minVertexDistance) return;
        }
        Add(here, now);
    }

    internal void Draw(EffectsDrawList list, float now)
    {
        if (count == 0) return;
        int first = list.ribbonPointTotal;
        int capacity = points.Length;
        var head = transform.position;
        var newest = points[(oldest + count - 1) % capacity].position;
        if (emitting && Vector3.DistanceSquared(head, newest) > 1e-10f) AddPoint(list, head, 0f);
        for (int i = count - 1; i >= 0; i--)
        {
            ref readonly var p = ref points[(oldest + i) % capacity];
            AddPoint(list, p.position, now - p.time);
        }
        int n = list.ribbonPointTotal - first;
        if (n < 2)
        {
            list.TrimRibbonPoints(first);
            return;
        }
        ref var r = ref list.AddRibbon();
        r.firstPoint = first;
        r.pointCount = n;
        r.blend = blendMode;
        r.layer = gameObject.layer;
        r.texture = texture;
    }

    void AddPoint(EffectsDrawList list, Vector3 position, float age)
    {
        float t = MathEx.Clamp01(age / lifeSeconds);
        ref var p = ref list.AddRibbonPoint();
        p.position = position;
        p.width = startWidth + (endWidth - startWidth) * t;
        p.color = colorGradient.Evaluate(t);
    }
}
