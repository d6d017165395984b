namespace Gearwall.Engine;

/// <summary>
/// Affects a whole subtree: <see cref="Alpha"/> multiplies into every colour drawn below it (nested groups multiply);
/// with <see cref="Interactable"/> off its widgets look and act disabled; with <see cref="BlocksRaycasts"/> off the
/// pointer passes through the subtree. A subtree at alpha 0 is invisible and lets the pointer through as well, so a
/// panel faded out does not swallow clicks.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
