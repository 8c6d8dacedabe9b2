namespace Ironfield.Engine.Rendering;

/// <summary>Joins a system's own effects to the frame's draw list of the running engine loop.</summary>
public static class EffectsSources
{
    /// <summary>Draws <paramref name="source"/> every frame of the current loop; a new loop needs it added again.</summary>
    public static void Add(IEffectsSource source) => EffectsWorld.ForCurrentLoop()?.Add(source);

    public static void Remove(IEffectsSource source) => EffectsWorld.Existing?.Remove(source);
}
