using Kirvane.Engine.Storage;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Tests.Persistence;

/// <summary>Gives each test an empty in-memory store.</summary>
public abstract class PrefsFixture
{
    protected PrefsFixture()
    {
        Store = new KeyValueStore();
        SavedPrefs.Install(Store);
    }

    protected KeyValueStore Store { get; }
}
