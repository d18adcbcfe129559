using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Fires the trigger <see cref="parameterName"/> on its object's animator when the object is clicked.</summary>
public sealed class PlayAnim : Behaviour
{
    public string parameterName = "";

    protected internal override void OnFirstFrame()
    {
        var events = Get<PointerEventTrigger>() ?? Add<PointerEventTrigger>();
        events.Add(PointerEventKind.Click, _ => Fire());
    }

    void Fire()
    {
        var animator = Get<Animator>();
        if (animator == null)
        {
            Log.Warning($"PlayAnim on '{name}': there is no animator on the object to set '{parameterName}' on.");
            return;
        }
        animator.SetTrigger(parameterName);
    }
}
