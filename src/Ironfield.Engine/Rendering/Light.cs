using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A directional light, the sun: it shines along its transform's forward direction.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.Hex("#FFF1DC");
    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The brightest enabled light of the current run, or null.</summary>
    public static Light? sun
    {
        get
        {
            Light? best = null;
            foreach (var l in RenderRegistry.Current.Lights)
                if (best is null || l.intensity > best.intensity) best = l;
            return best;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
