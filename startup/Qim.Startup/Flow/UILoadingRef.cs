using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Application.UI;

/// <summary>
/// The loading screen's elements, all set in the boot scene: the loading bar, the status line, and the text whose
/// grandparent is the bottom bar. The parent of this component's object is the loading root.
/// </summary>
public sealed class UILoadingRef : UIRefBase
{
    [Autohook] public Button? btn_exit;

    [Autohook] public Slider? slider_loadingBar;

    [Autohook] public Label? txt_status;

    [Autohook] public Label? txt_pro;

    public override void FindRefrence(NodeTransform trans) { }

    public override void Dispose() { }
}
