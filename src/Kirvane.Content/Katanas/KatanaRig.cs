using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Katanas;

/// <summary>
/// The hooks of a katana template: its parts, the trail anchors (base and tip of the blade), the trail object and
/// the slash effect. The grip sits at the object's origin and the blade runs along +y with the edge toward +z.
/// </summary>
public sealed class KatanaRig : Behaviour
{
    public KatanaType Skin;

    /// <summary>Colour of the katana's effects (glows, the thrown katana).</summary>
    public Color BaseColor = Color.White;

    public Transform? Blade;
    public Transform? Guard;
    public Transform? Handle;
    public Transform? TrailBase;
    public Transform? TrailTip;

    /// <summary>Object carrying the trail ribbon (switch it on while a swing is under way).</summary>
    public SceneObject? TrailObject;

    public TrailRenderer? Trail;

    /// <summary>Burst played at the start of every strike.</summary>
    public ParticleSystem? SlashFx;

    public MeshRenderer? Renderer;

    /// <summary>Length of the blade from the guard to the tip (metres).</summary>
    public float BladeLength;
}
