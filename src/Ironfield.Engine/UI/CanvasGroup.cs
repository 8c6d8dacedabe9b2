namespace Ironfield.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies into every graphic below (nested groups multiply),
/// <see cref="interactable"/> false makes every widget below ignore input, <see cref="blocksRaycasts"/> false lets
/// the pointer pass through everything below. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Core.Behaviour
{
    float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of combining with groups further up.</summary>
    public bool ignoreParentGroups { get; set; }
}
