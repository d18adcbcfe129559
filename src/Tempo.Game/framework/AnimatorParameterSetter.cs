using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A development helper that sets one animator parameter to a chosen value: at its first frame if
/// asked, from the inspector, or from a button. The animator is <see cref="animator"/>, else the
/// object's own, else the first one below it. Every set is logged; a missing animator or parameter
/// is an error line.
/// </summary>
public sealed class AnimatorParameterSetter : Behaviour
{
    public Animator animator;
    public string parameterName = "";
    public AnimatorParameterType type = AnimatorParameterType.Trigger;
    public bool boolValue;
    public float floatValue;
    public int intValue;
    public bool setAtFirstFrame;

    protected internal override void OnFirstFrame()
    {
        if (setAtFirstFrame) Set();
    }

    Animator Target()
    {
        var a = animator.IsAlive() ? animator : Get<Animator>() ?? GetInChildren<Animator>();
        if (a == null) Log.Error($"AnimatorParameterSetter on '{name}': no animator on the object or below it.");
        else if (!a.HasParameter(parameterName))
        {
            Log.Error($"AnimatorParameterSetter on '{name}': the animator on '{a.name}' has no parameter '{parameterName}'.");
            return null;
        }
        return a;
    }

    /// <summary>Sets the parameter to the value of its <see cref="type"/> (fires it, for a trigger).</summary>
    [AuthoringOperation]
    public void Set()
    {
        var a = Target();
        if (a == null) return;
        string value;
        switch (type)
        {
            case AnimatorParameterType.Bool: a.SetBool(parameterName, boolValue); value = boolValue ? "true" : "false"; break;
            case AnimatorParameterType.Float: a.SetFloat(parameterName, floatValue); value = floatValue.ToString(CultureInfo.InvariantCulture); break;
            case AnimatorParameterType.Int: a.SetInteger(parameterName, intValue); value = intValue.ToString(CultureInfo.InvariantCulture); break;
            default: a.SetTrigger(parameterName); value = "fired"; break;
        }
        Log.Info($"AnimatorParameterSetter: {type} '{parameterName}' on '{a.name}' = {value}");
    }

    /// <summary>For a boolean: sets the opposite of the stored value (and keeps it).</summary>
    [AuthoringOperation]
    public void Toggle()
    {
        boolValue = !boolValue;
        Set();
    }

    public void SetBool(bool value) { type = AnimatorParameterType.Bool; boolValue = value; Set(); }
    public void SetFloat(float value) { type = AnimatorParameterType.Float; floatValue = value; Set(); }
    public void SetInteger(int value) { type = AnimatorParameterType.Int; intValue = value; Set(); }
    public void SetTrigger() { type = AnimatorParameterType.Trigger; Set(); }
}
