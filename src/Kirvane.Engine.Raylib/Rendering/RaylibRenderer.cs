using Kirvane.Engine.Core;
using Kirvane.Engine.Raylib.UI;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// The drawing system of the window: in the engine's draw phase it renders every camera (render-texture
/// cameras first, then window cameras by depth) and then the UI. Create it after the window is open.
/// </summary>
public sealed class RaylibRenderer : IEngineSystem, IDisposable
{
    private readonly ShaderLibrary _shaders;
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly UiDrawer _ui;
    private readonly Texture2D _soft;
    private readonly Texture2D _blob;
    private readonly List<Camera> _cams = new();
    private readonly ITextMeasurer _previousMeasurer;

    public RaylibRenderer()
    {
        _shaders = new ShaderLibrary();
        var img = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_soft, TextureFilter.Bilinear);

        // Blob shadows keep a solid core and fade only towards the rim.
        var blobImg = RL.GenImageGradientRadial(64, 64, 0.5f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _blob = RL.LoadTextureFromImage(blobImg);
        RL.UnloadImage(blobImg);
        RL.SetTextureFilter(_blob, TextureFilter.Bilinear);
        _scene = new SceneRenderer(_shaders, _soft, _blob);
        _fonts = new FontSet();
        _ui = new UiDrawer(_fonts, _scene);
        _previousMeasurer = Text.Measurer;
        Text.Measurer = _fonts;
    }

    private readonly Kirvane.Engine.Physics.PhysicsDebugView _physicsView = new();

    /// <summary>Draws the physics debug view (colliders, contacts, navigation mesh) over the window's cameras.</summary>
    public bool ShowPhysicsDebug { get; set; }

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Renderers skipped by frustum culling in the last frame.</summary>
    public int Culled => _scene.Culled;

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Draw)
        {
            Render();
        }
    }

    private void Render()
    {
        _scene.BeginFrame();
        var env = SceneEnvironment.Current;
        _cams.Clear();
        var all = Camera.AllCameras;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Texture cameras first (the UI shows their result this frame), then by depth.
            var key = Key(c);
            var at = _cams.Count;
            while (at > 0 && Key(_cams[at - 1]) > key)
            {
                at--;
            }

            _cams.Insert(at, c);
        }

        List<Kirvane.Engine.Physics.DebugLine>? debug = null;
        var loop = EngineLoop.Current;
        if (ShowPhysicsDebug && loop != null)
        {
            _physicsView.Collect(loop.Scenes.Active);
            debug = _physicsView.Lines;
        }

        var anyWindow = false;
        for (var i = 0; i < _cams.Count; i++)
        {
            var toWindow = _cams[i].TargetTexture == null;
            anyWindow |= toWindow;
            _scene.Render(_cams[i], env, toWindow ? debug : null);
        }

        if (!anyWindow)
        {
            RL.ClearBackground(SceneRenderer.ToRl(env.SkyHorizon));
        }

        var events = EventSystem.Current;
        if (events != null)
        {
            _ui.Draw(events.DrawList, Display.Height);
        }

        _scene.EndFrame();
    }

    private static long Key(Camera c) => (c.TargetTexture != null ? 0L : 1L << 40) + c.Depth + (1L << 31);

    public void Dispose()
    {
        Text.Measurer = _previousMeasurer;
        _ui.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        _shaders.Dispose();
        RL.UnloadTexture(_soft);
        RL.UnloadTexture(_blob);
    }
}
