namespace Kirvane.Game.Frame;

/// <summary>Tags a class that editing tools set up when a scene is prepared; no run-time behaviour.</summary>
public interface IOnSceneInitable : IEditorInitable
{
}
