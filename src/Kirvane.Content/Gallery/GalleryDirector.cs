using Kirvane.Content.Rooms;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;

namespace Kirvane.Content.Gallery;

/// <summary>
/// Moves the gallery camera between stations (Left/Right or Tab; on its own every few seconds unless a station
/// was asked for), drops every figure on R and stands them up again on Space.
/// </summary>
public sealed class GalleryDirector : Behaviour
{
    public Camera? Camera;
    public Text? Title;
    public GalleryView[] Views = [];

    /// <summary>Seconds per station when cycling on its own; 0 keeps the current station.</summary>
    public float AutoAdvance = 7f;

    public int Current;

    /// <summary>Drops every figure once after this many seconds (negative: only on R).</summary>
    public float DropAfter = -1f;

    private float _age;

    private float _clock;
    private int _shown = -1;

    protected override void Start() => Show(Current);

    protected override void Update()
    {
        if (Views.Length == 0)
        {
            return;
        }

        var next = Current;
        if (InputState.GetKeyDown(Key.Right) || InputState.GetKeyDown(Key.Tab))
        {
            next = Current + 1;
            AutoAdvance = 0f;
        }
        else if (InputState.GetKeyDown(Key.Left))
        {
            next = Current - 1;
            AutoAdvance = 0f;
        }
        else if (AutoAdvance > 0f)
        {
            _clock += Engine.Timing.Time.UnscaledDeltaTime;
            if (_clock >= AutoAdvance)
            {
                next = Current + 1;
            }
        }

        _age += Engine.Timing.Time.DeltaTime;
        if (InputState.GetKeyDown(Key.R) || (DropAfter >= 0f && _age >= DropAfter))
        {
            DropAfter = -1f;
            DropAll();
        }

        if (InputState.GetKeyDown(Key.Space))
        {
            StandAll();
        }

        if (next != Current || _shown != Current)
        {
            Show(((next % Views.Length) + Views.Length) % Views.Length);
        }
    }

    /// <summary>Drops every figure of the gallery.</summary>
    public void DropAll() => SetAllDropped(true);

    /// <summary>Stands every dropped figure up again.</summary>
    public void StandAll() => SetAllDropped(false);

    private void SetAllDropped(bool drop)
    {
        var scene = GameObject.Scene;
        if (scene == null)
        {
            return;
        }

        var actors = new List<GalleryActor>();
        scene.FindObjectsOfType(actors);
        foreach (var a in actors)
        {
            if (drop)
            {
                a.Drop();
            }
            else
            {
                a.StandUp();
            }
        }
    }

    private void Show(int index)
    {
        Current = index;
        _shown = index;
        _clock = 0f;
        var v = Views[index];
        if (Camera != null)
        {
            Camera.FieldOfView = v.FieldOfView;
            Camera.Transform.SetPositionAndRotation(v.Eye, MathEx.LookRotation(v.LookAt - v.Eye));
        }

        if (Title != null)
        {
            Title.Content = v.Title;
        }

        var scene = GameObject.Scene;
        if (scene != null)
        {
            StageLookApplier.Apply(v.Look ?? ContentGallery.StudioLook, SceneEnvironment.Of(scene));
        }
    }
}
