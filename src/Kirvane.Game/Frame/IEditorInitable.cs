namespace Kirvane.Game.Frame;

/// <summary>Tags a class for editing tools; carries no run-time behaviour.</summary>
public interface IEditorInitable
{
}
