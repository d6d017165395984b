using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>A button that acts only on a second press within a few seconds; the first turns its caption into the
/// question. Real time, so it works in the pause menu.</summary>
public sealed class ConfirmButton : Component
{
    public const float ConfirmSeconds = 3f;

    public Label? caption;
    public string confirmText = "Click again to confirm";
    public Action? onConfirmed;

    private string? _restText;
    private float _left;

    public bool Armed => _left > 0f;

    public void Press()
    {
        if (Armed)
        {
            Disarm();
            onConfirmed?.Invoke();
            return;
        }
        _left = ConfirmSeconds;
        if (caption is not null)
        {
            _restText ??= caption.Text;
            caption.Text = confirmText;
        }
    }

    public override void Tick()
    {
        if (!Armed) return;
        _left -= Time.UnscaledDeltaTime;
        if (!Armed) Disarm();
    }

    private void Disarm()
    {
        _left = 0f;
        if (caption is not null && _restText is not null) caption.Text = _restText;
    }
}
