using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Persistence;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Player.Katanas;

/// <summary>The katana catalogue: every skin in authored order, and the skins the player owns.</summary>
public sealed class KatanasData
{
    /// <summary>Display name of the table.</summary>
    public const string Label = "Katanas";

    private static KatanasData? _catalogue;

    /// <summary>The catalogue in authored order.</summary>
    public ListedDictionary<KatanaType, KatanaData> katanas = new(Label);

    private readonly List<KatanaData> _katanas = new();

    /// <summary>The shipped catalogue (<c>content/katanas.json</c>), read once; set it to use another.</summary>
    public static KatanasData Catalogue
    {
        get => _catalogue ??= KatanaCatalogueReader.ReadFile(Path.Combine(DataPaths.AppDir, "content", "katanas.json"));
        set => _catalogue = value;
    }

    /// <summary>Skins bought or won; the shop and the rewards add to it.</summary>
    public List<KatanaType> ownedKatanas = new();

    public IReadOnlyList<KatanaData> Katanas => _katanas;

    /// <summary>Adds an entry; an entry for a type already present is refused, so the first one stays.</summary>
    public bool Add(KatanaData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Get(data.Type) != null)
        {
            return false;
        }

        _katanas.Add(data);
        katanas.Add(data.Type, data);
        return true;
    }

    /// <summary>The skin of this type, or null when the catalogue has none.</summary>
    public KatanaData? Get(KatanaType type)
    {
        for (var i = 0; i < _katanas.Count; i++)
        {
            if (_katanas[i].Type == type)
            {
                return _katanas[i];
            }
        }

        return null;
    }

    /// <summary>A random skin of this rarity that is neither owned nor excluded, or null.</summary>
    public KatanaData? GetWithRarity(int rarity, IReadOnlyList<KatanaType>? excluded)
    {
        var shuffled = new KatanaData[_katanas.Count];
        _katanas.CopyTo(shuffled);
        // Fisher-Yates over the shared generator, so a seeded run draws the same skins.
        for (var i = shuffled.Length - 1; i > 0; i--)
        {
            var j = Rng.Range(0, i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        foreach (var k in shuffled)
        {
            if (k.ShopInfo.Rarity == rarity && !ownedKatanas.Contains(k.Type) && (excluded == null || !Contains(excluded, k.Type)))
            {
                return k;
            }
        }

        return null;
    }

    private static bool Contains(IReadOnlyList<KatanaType> list, KatanaType t)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == t)
            {
                return true;
            }
        }

        return false;
    }
}
