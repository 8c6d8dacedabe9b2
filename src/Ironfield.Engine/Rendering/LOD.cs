namespace Ironfield.Engine.Rendering;

/// <summary>
/// One level of detail of a <see cref="LODGroup"/>: its renderers are drawn while the group stands at least
/// <see cref="screenRelativeTransitionHeight"/> of the view's height tall on screen (and less than the level before).
/// </summary>
public struct LOD
{
    public float screenRelativeTransitionHeight;
    public MeshRenderer[] renderers;

    public LOD(float screenRelativeTransitionHeight, MeshRenderer[] renderers)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        this.renderers = renderers;
    }
}
