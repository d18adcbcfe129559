using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Something in a level the player taps to decide it: a goal completes the level, a hazard kills the
/// player (the lost screen follows). It answers only while the game is playing, not through the
/// interface, and only to the first tap that decides the level.
/// </summary>
public sealed class LevelGoal : Behaviour
{
    public bool isWin = true;
    /// <summary>Set on every goal of the level once one of them has been tapped.</summary>
    public bool isDecided;

    protected internal override void OnFrame()
    {
        if (isDecided || !input.GetPointerDown(0)) return;
        var data = MainData.Instance;
        if (data == null || !data.IsPlaying || UiSystem.Of(W).IsPointerOverAny()) return;
        var cam = Camera.main;
        if (cam == null || !Physics.Raycast(cam, input.pointerPosition, out var hit)) return;
        var hitNode = hit.collider?.node;
        if (hitNode == null || hitNode != node && !hitNode.IsChildOf(node)) return;

        var level = GetInParents<Level>();
        var goals = level != null ? level.GetAllInChildren<LevelGoal>() : new List<LevelGoal> { this };
        foreach (var goal in goals) goal.isDecided = true;
        W.runRecord.OutcomeReported(isWin ? LevelOutcome.Complete : LevelOutcome.Failed);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (isWin) gm.OnEvent_LevelCompleted();
        else gm.OnEvent_PlayerDied();
    }
}
