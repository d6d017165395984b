namespace Gearwall.Game.Core;

/// <summary>One entry of the lore archive: a leaf has a page, a category holds sub-entries that fold under it.</summary>
public sealed class ArchiveInfo
{
    /// <summary>Label of the entry's tab button.</summary>
    public string name = "";
    /// <summary>Sprite id of the page's picture.</summary>
    public string? cover;
    /// <summary>Text of the page (rich text).</summary>
    public string description = "";
    /// <summary>Sub-entries; none makes the entry a leaf.</summary>
    public ArchiveInfo[]? dropdownOptions;

    public bool IsLeaf => dropdownOptions is not { Length: > 0 };
}
