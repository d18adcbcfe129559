using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The names a panel's animator is driven by.</summary>
public static class PanelAnimation
{
    /// <summary>The boolean a panel shows by (true: shown).</summary>
    public const string ShowParameter = "IsShow";
    /// <summary>The state a hidden panel can jump to at once.</summary>
    public const string IdleState = "Idle";
    /// <summary>The damage image's flash.</summary>
    public const string BlinkState = "Blink";
}

/// <summary>
/// Stateless helpers for panels: drive an animator's booleans and triggers, set texts (money amounts
/// through the short number text), fill fractions and sprites. A parameter the animator does not
/// have is its own business (it says so once and ignores it).
/// </summary>
public static class GenericUI
{
    public static void Show(Animator animator) => animator.SetBool(PanelAnimation.ShowParameter, true);
    public static void Hide(Animator animator) => animator.SetBool(PanelAnimation.ShowParameter, false);
    public static void ShowToggle(Animator animator) => NameToggle(animator, PanelAnimation.ShowParameter);

    public static void PlayAnim(Animator animator, string animName) => animator.SetBool(animName, true);
    public static void PlayAnim(Animator animator, string animName, bool _value) => animator.SetBool(animName, _value);
    public static void StopAnim(Animator animator, string animName) => animator.SetBool(animName, false);
    public static void NameToggle(Animator animator, string name) => animator.SetBool(name, !animator.GetBool(name));
    public static void TriggerAnim(Animator animator, string animName) => animator.SetTrigger(animName);

    public static void ChangeText(Text text, string value) => text.text = value;

    /// <summary>The number in <paramref name="value"/> as the player sees amounts, followed by <paramref name="additional"/>.</summary>
    public static void ChangeTextFormat(Text text, string value, string additional) => ChangeTextFormat(text, value, "", additional);

    /// <summary>The number in <paramref name="value"/> as the player sees amounts, between <paramref name="perfix"/> and
    /// <paramref name="posfix"/>. A value that is not a number is reported and the text left as it was.</summary>
    public static void ChangeTextFormat(Text text, string value, string perfix, string posfix)
    {
        if (!double.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var number))
        {
            Log.Error($"GenericUI.ChangeTextFormat: \"{value}\" is not a number; the text of '{text?.name}' is left as it was.");
            return;
        }
        text.text = perfix + Money(number) + posfix;
    }

    /// <summary>An amount as the player sees it (the short number text; empty past its last suffix).</summary>
    public static string Money(double amount) => Utility.FormatK(amount, "N0", 1000, 1000, false, true) ?? "";

    /// <summary>Shows <see cref="Money"/> of <paramref name="amount"/> on <paramref name="text"/> without making
    /// a string: the characters are written into the text (a counter easing towards an amount asks every frame).</summary>
    public static void ShowMoney(Text text, double amount)
    {
        Span<char> buffer = stackalloc char[Utility.ShortTextRoom];
        int n = Utility.WriteK(buffer, amount, "N0", 1000, 1000, false, true);
        if (n == Utility.NoRoom) { text.text = Money(amount); return; }
        text.SetText(n < 0 ? ReadOnlySpan<char>.Empty : buffer[..n]);
    }

    public static void UpdateFillAmount(Image fill, float _procent) => fill.fillAmount = _procent;

    public static void SetSprite(Image image, Sprite sprite) => image.sprite = sprite;
}
