/*
 * Both public calls share one loop that sets the same active flag on the listed objects, in list
 * order.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Switches a list of development objects off and on together.</summary>
public sealed class DebugDisabler : Behaviour
{
    public List<SceneObject> m_activePlayModeGOList = new();

    public void DisableAllObjects() => SetAll(false);
    public void EnableAllObjects() => SetAll(true);

    void SetAll(bool value)
    {
        for (int i = 0; i < m_activePlayModeGOList.Count; i++)
        {
            var o = m_activePlayModeGOList[i];
            // An entry that is not alive is logged with its index and skipped, so later ones still
            // switch.
            if (!o.IsAlive())
            {
                Log.Error($"DebugDisabler: entry {i} of m_activePlayModeGOList on '{name}' is empty.");
                continue;
            }
            o.SetActive(value);
        }
    }
}
