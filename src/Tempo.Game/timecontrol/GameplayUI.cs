using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The in-level HUD: the charge bar with its percentage and the two hold controls.</summary>
public class GameplayUI : Behaviour
{
    public Node thisTr;
    public SceneObject ProgressBar;
    public Text ProgressBarPercentage;
    public HoldButton FastButton, SlowButton;
    public Image pBarImg;

    protected internal override void OnFirstFrame()
    {
        thisTr = node;
        if (ProgressBar != null && ProgressBar.node.childCount > 0) pBarImg = ProgressBar.node.GetChild(0).sceneObject.Get<Image>();
    }

    public void SetVisible(bool setVis) => node.localScale = setVis ? Vector3.One : Vector3.Zero;

    public void SetProgress(float prg)
    {
        var img = pBarImg ?? BarImage();
        if (img != null) img.fillAmount = Maths.Clamp01(prg);
        if (ProgressBarPercentage != null)
            ProgressBarPercentage.text = PercentText(Math.Clamp((int)MathF.Floor(prg * 100f), 0, 100));
    }

    Image BarImage() =>
        ProgressBar != null && ProgressBar.node.childCount > 0 ? ProgressBar.node.GetChild(0).sceneObject.Get<Image>() : null;

    // The charge bar is rewritten every frame a control is held; keep its 101 texts instead of formatting anew.
    static readonly string[] percentTexts = Enumerable.Range(0, 101).Select(i => i + " %").ToArray();
    static string PercentText(int value) => percentTexts[value];
}
