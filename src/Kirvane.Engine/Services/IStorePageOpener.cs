namespace Kirvane.Engine.Services;

/// <summary>Opens the game's store page.</summary>
public interface IStorePageOpener
{
    /// <summary>Opens the configured page; false when none is configured or it could not be opened.</summary>
    bool OpenStorePage();
}
