using System.Collections;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Boot;

/// <summary>
/// The boot scene's loading bar: a routine fills <see cref="BarFill"/> (by moving its right anchor) over
/// <see cref="Duration"/> seconds of game time while <see cref="Status"/> names the step under way, then shows
/// <see cref="ReadyText"/>.
/// </summary>
public sealed class LoadingScreen : Component
{
    public RectLayout? BarFill;

    public Label? Status;

    public float Duration = 2.5f;

    /// <summary>Status texts shown in turn while the bar fills.</summary>
    public string[] Steps = ["Loading"];

    public string ReadyText = "Ready";

    /// <summary>How far the bar is, from 0 to 1.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Fill());

    private IEnumerator Fill()
    {
        var elapsed = 0f;
        Show(0f);
        while (elapsed < Duration)
        {
            yield return null;
            elapsed += World.Time.Delta;
            Show(Math.Clamp(elapsed / Duration, 0f, 1f));
        }
        Show(1f);
        IsDone = true;
        if (Status is not null) Status.Text = ReadyText;
    }

    private void Show(float progress)
    {
        Progress = progress;
        if (BarFill is not null) BarFill.AnchorMax = BarFill.AnchorMax with { X = progress };
        if (Status is null || Steps.Length == 0) return;
        var step = Steps[Math.Min(Steps.Length - 1, (int)(progress * Steps.Length))];
        Status.Text = $"{step}… {MathF.Round(progress * 100f):0}%";
    }
}
