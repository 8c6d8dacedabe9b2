using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A magnifying sight on a rifle. While the weapon aims, the lens camera draws the magnified world over the part of
/// the screen where the lens sits, and the scope's ring with its cross-hairs is drawn over that square, so only the
/// round lens shows the picture. The sight turns to look along the line from the eye, so the picture shows what the
/// eye would see through the glass; lens and ring grow or shrink with the eye's distance. When the aim ends the
/// sight goes back to rest and the lens shows its glass again. Put it on the eyepiece.
/// </summary>
public sealed class OpticalSight : BehaviourBase
{
    /// <summary>The camera the eye looks through: the one that draws the weapon.</summary>
    public Transform? 当前相机;

    /// <summary>The lens glass, a disc of diameter 1 scaled to the lens.</summary>
    public Transform? pIP镜片;

    /// <summary>Where the eye is when the sight is raised.</summary>
    public Transform? 瞄准点;

    /// <summary>The camera that looks through the lens.</summary>
    public Camera? pIP相机;

    /// <summary>The lens camera's field of view at a factor of 1.</summary>
    public float 初始PIP相机FOV = 60f;

    /// <summary>Range of the field-of-view factor, and the factor now (below 1 magnifies).</summary>
    public float 最小PIP倍数 = 1f, 最大PIP倍数 = 1f, 当前PIP倍数 = 1f;

    /// <summary>The lens glass's size at the raised eye distance.</summary>
    public float pIP镜片初始大小 = 1f;

    /// <summary>The ring round the eyepiece.</summary>
    public Transform? 黑边;

    /// <summary>The ring's size at the raised eye distance, and its least scale factor.</summary>
    public float 黑边初始大小 = 1f, 黑边最小值 = 1f;

    /// <summary>Distance from the sight to the raised eye.</summary>
    public float range = 1f;

    /// <summary>Eye distance over <see cref="range"/>, this frame.</summary>
    public float scale = 1f;

    Weapon? m_Weapon;
    Camera? m_Eye;
    MeshRenderer? m_Glass;
    Quaternion m_RestRotation = Quaternion.Identity, m_RingRest = Quaternion.Identity;
    bool m_Looking;

    /// <summary>The lens's square on the screen, in pixels from the top-left; empty while not looking.</summary>
    Rect m_LensOnScreen;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (瞄准点 != null) range = MathF.Max(Vector3.Distance(transform.position, 瞄准点!.position), 1e-3f);
        if (m_Weapon == null) m_Weapon = GetComponentInParent<Weapon>();
        if (pIP镜片 != null) m_Glass = pIP镜片!.GetComponent<MeshRenderer>();
        m_RestRotation = transform.localRotation;
        if (黑边 != null) m_RingRest = 黑边!.localRotation;
        SetLooking(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Looking) SetLooking(false);
    }

    public override void OnLateUpdate()
    {
        bool aiming = m_Weapon != null && m_Weapon.isAiming && Eye() != null;
        if (aiming != m_Looking) SetLooking(aiming);
        if (!aiming) return;

        var eye = m_Eye!;
        var eyeTransform = 当前相机 != null ? 当前相机! : eye.transform;
        float d = Vector3.Distance(eyeTransform.position, transform.position);
        var along = transform.position - eyeTransform.position;
        if (along.LengthSquared() > 1e-10f) transform.rotation = MathEx.LookRotation(along, eyeTransform.up);

        if (pIP相机 != null && 最小PIP倍数 <= 当前PIP倍数 && 当前PIP倍数 <= 最大PIP倍数) pIP相机!.fieldOfView = 当前PIP倍数 * 初始PIP相机FOV;
        scale = d / range;
        if (pIP镜片 != null) pIP镜片!.localScale = new Vector3(scale * pIP镜片初始大小, scale * pIP镜片初始大小, pIP镜片!.localScale.Z);
        if (黑边 != null)
        {
            float ring = 黑边初始大小 / scale < 黑边最小值 ? 黑边初始大小 * 黑边最小值 : 黑边初始大小 / scale;
            黑边!.localScale = new Vector3(ring, ring, 黑边!.localScale.Z);
            黑边.rotation = MathEx.LookRotation(transform.forward, eyeTransform.up);
        }
        var viewport = LensViewport(eye);
        if (pIP相机 != null) pIP相机!.rect = viewport;
        float w = Screen.width, h = Screen.height;
        // A little larger than the picture, so no rounded-off row of it shows beside the ring.
        m_LensOnScreen = new Rect(viewport.x * w - 2f, (1f - viewport.y - viewport.height) * h - 2f, viewport.width * w + 4f, viewport.height * h + 4f);
    }

    public override void OnGUIUpdate()
    {
        if (m_Looking && m_LensOnScreen.width > 0f) Gui.DrawTexture(m_LensOnScreen, ScopeOverlay.Texture);
    }

    /// <summary>Where the lens shows on the screen, as the lens camera's viewport: the square round the lens's circle.</summary>
    Rect LensViewport(Camera eye)
    {
        float w = Screen.width, h = Screen.height;
        var lens = pIP镜片 != null ? pIP镜片! : transform;
        var centre = eye.WorldToScreenPoint(lens.position);
        float radius = 0.5f * lens.lossyScale.X;
        var edge = eye.WorldToScreenPoint(lens.position + eye.transform.right * radius);
        float r = MathF.Abs(edge.X - centre.X);
        if (centre.Z <= 0f || r < 1f) return new Rect(0f, 0f, 0f, 0f);
        float x0 = Math.Clamp(centre.X - r, 0f, w), y0 = Math.Clamp(centre.Y - r, 0f, h);
        float x1 = Math.Clamp(centre.X + r, 0f, w), y1 = Math.Clamp(centre.Y + r, 0f, h);
        return new Rect(x0 / w, y0 / h, (x1 - x0) / w, (y1 - y0) / h);
    }

    Camera? Eye()
    {
        if (m_Eye == null && 当前相机 != null) m_Eye = 当前相机!.GetComponent<Camera>();
        if (m_Eye == null)
        {
            m_Eye = GetComponentInParent<Camera>();
            if (m_Eye != null) 当前相机 = m_Eye.transform;
        }
        return m_Eye;
    }

    /// <summary>Starts or ends looking through the lens; at the end the sight, the glass and the ring go back to rest.</summary>
    void SetLooking(bool looking)
    {
        m_Looking = looking;
        m_LensOnScreen = default;
        if (pIP相机 != null)
        {
            if (looking) pIP相机!.cullingMask = WorldMask();
            pIP相机!.enabled = looking;
        }
        if (m_Glass != null) m_Glass.enabled = !looking;
        if (looking) return;
        transform.localRotation = m_RestRotation;
        if (pIP镜片 != null) pIP镜片!.localScale = new Vector3(pIP镜片初始大小, pIP镜片初始大小, pIP镜片!.localScale.Z);
        if (黑边 != null)
        {
            黑边!.localScale = new Vector3(黑边初始大小, 黑边初始大小, 黑边!.localScale.Z);
            黑边.localRotation = m_RingRest;
        }
    }

    /// <summary>What the player's own view draws, so the lens shows the same world.</summary>
    static LayerMask WorldMask()
    {
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        var camera = references != null ? references.playerCamera : null;
        return camera != null ? camera.cullingMask : LayerMask.Everything;
    }
}
