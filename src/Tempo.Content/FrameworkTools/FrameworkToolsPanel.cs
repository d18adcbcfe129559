/*
 * Connects the tool buttons to their handlers and shows the running counts. The first frame wires
 * the buttons, starts the dancer and sends the runner off once; later frames only copy counters
 * and the grab's status into two texts. The references are filled in while the scene is built, and
 * a tool that is not alive turns its button into a no-op.
 */
using System.Globalization;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.FrameworkTools;

/// <summary>The buttons and counts of the framework tools scene: each button runs one tool.</summary>
public sealed class FrameworkToolsPanel : Behaviour
{
    public Button sendButton, patternButton, sparkButton, grabButton, logButton, happyButton;
    public Text status, grabStatus;
    public Node runner;
    public List<Node> runnerPath = new();
    public AnimationControllEntity greeter;
    public AnimatorControllEntity dancer;
    public AnimatorParameterSetter happy;
    public CoinStream coins;
    public SparkLauncher sparks;
    public GreyscaleScreenGrab grab;
    public CallOrderLogger order;

    [NonSerialized] int pattern;
    /// <summary>
    /// Starts at -1 because the real counts start at 0: the first frame then differs and writes the
    /// status line even before a coin is made.
    /// </summary>
    [NonSerialized] (int made, int reused, int gone) shown = (-1, -1, -1);

    protected override void OnFirstFrame()
    {
        Wire(sendButton, OnClick_SendRunner);
        Wire(patternButton, OnClick_NextPattern);
        Wire(sparkButton, OnClick_Spark);
        Wire(grabButton, OnClick_Grab);
        Wire(logButton, OnClick_LogFrames);
        Wire(happyButton, OnClick_Happy);
        if (dancer.IsAlive()) dancer.RunAnim(0);
        OnClick_SendRunner();
    }

    static void Wire(Button b, Action a)
    {
        if (b.IsAlive()) b.onClick.Add(a);
    }

    public void OnClick_SendRunner()
    {
        var moves = IndependedMoveSystem.Instance;
        if (moves == null || !runner.IsAlive()) return;
        Log.Info("FrameworkTools: the runner sets off round its four corners");
        moves.GoPath(runner, runnerPath, 2.5f, 10, false, true, () => Log.Info("FrameworkTools: the runner is back at its start"));
    }

    public void OnClick_NextPattern()
    {
        // Flips between 0 and 1, so the first press gives 1, the greeter's second pattern. The
        // dancer has a single pattern and just restarts it.
        pattern = (pattern + 1) % 2;
        Log.Info("FrameworkTools: animation pattern " + pattern);
        if (greeter.IsAlive()) greeter.RunAnim(pattern);
        if (dancer.IsAlive()) dancer.RunAnim(0);
    }

    public void OnClick_Spark() { if (sparks.IsAlive()) sparks.Launch(); }
    public void OnClick_Grab() { if (grab.IsAlive()) grab.Grab(); }
    public void OnClick_LogFrames() { if (order.IsAlive()) order.LogNextFrames(); }
    public void OnClick_Happy() { if (happy.IsAlive()) happy.Toggle(); }

    protected override void OnFrame()
    {
        // A null source counts as 0. The tuples compare item by item, so the string is formatted
        // only when a number changes.
        var now = (coins?.made ?? 0, coins?.reused ?? 0, sparks?.gone ?? 0);
        if (now != shown && status.IsAlive())
        {
            shown = now;
            status.text = string.Format(CultureInfo.InvariantCulture,
                "Pool: <color=#FFD24A>{0}</color> coins made, <color=#FFD24A>{1}</color> reused · sparks gone: <color=#FF8A5B>{2}</color>",
                now.Item1, now.Item2, now.Item3);
        }
        if (grab.IsAlive() && grabStatus.IsAlive() && grabStatus.text != grab.status) grabStatus.text = grab.status;
    }
}
