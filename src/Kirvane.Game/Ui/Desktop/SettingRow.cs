using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Desktop;

/// <summary>One row of the settings screen: what it sets and the text that shows its value.</summary>
public sealed class SettingRow
{
    public SettingRow(SettingId id, Text value)
    {
        Id = id;
        Value = value;
    }

    public SettingId Id { get; }

    public Text Value { get; }
}
