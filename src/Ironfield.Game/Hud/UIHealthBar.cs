using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// A health bar drawn in segments: its texture repeats once per five points of health, so the segments keep their
/// size while the bar shrinks. Follows the slider it belongs to (the one on its grandparent unless set).
/// </summary>
public sealed class UIHealthBar : Behaviour
{
    public const float PointsPerSegment = 5f;

    public Slider? _BloodSlider;

    RawImage? m_Image;
    readonly Action<float> m_OnValue;

    public UIHealthBar() => m_OnValue = _ => Refresh();

    protected override void Start()
    {
        m_Image = GetComponent<RawImage>();
        if (_BloodSlider == null)
        {
            var grandparent = transform.parent == null ? null : transform.parent.parent;
            var slider = grandparent == null ? null : grandparent.gameObject.GetComponent<Slider>();
            if (slider != null) _BloodSlider = slider;
        }
        if (_BloodSlider != null) _BloodSlider.onValueChanged.AddListener(m_OnValue);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_BloodSlider != null) _BloodSlider.onValueChanged.RemoveListener(m_OnValue);
    }

    /// <summary>Repeats the texture to match the slider's value.</summary>
    public void Refresh()
    {
        if (m_Image == null || _BloodSlider == null) return;
        m_Image.uvRect = new Rect(0, 0, _BloodSlider.value / PointsPerSegment, 1);
    }
}
