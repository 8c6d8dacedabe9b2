namespace Ironfield.Engine.Rendering;

/// <summary>
/// A system that keeps many effects in its own arrays (a tracer for every bullet in flight) and writes them into the
/// frame's draw list itself, once a frame after the particles and trails, instead of owning a component per effect.
/// </summary>
public interface IEffectsSource
{
    void Draw(EffectsDrawList list, float now);
}
