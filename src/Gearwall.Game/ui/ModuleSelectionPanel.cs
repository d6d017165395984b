using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The panel offering reward modules after every fifth wave. The panel itself comes with the interface work.</summary>
public class ModuleSelectionPanel : Component
{
    public virtual void ShowPanel(Module[] modules) { }
}
