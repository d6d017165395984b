using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>A page of the lore archive: its picture and its text.</summary>
public class ArchivesTab : Component
{
    public Image? cover;
    public Label? description;

    public void Setup(string? sprite, string text)
    {
        if (cover is not null)
        {
            cover.Sprite = sprite;
            cover.Enabled = sprite is not null;
        }
        if (description is not null) description.Text = text;
    }
}
