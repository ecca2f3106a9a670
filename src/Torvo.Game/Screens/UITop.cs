using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;

namespace Torvo.Game.Screens;

/// <summary>
/// The money, gold and tools counters at the top of the screen. A rise of money or gold pulses its label and
/// chimes; a fall only rewrites it. The shown values start at -1 so the first frame writes every label quietly.
/// </summary>
public sealed class UITop : MonoBehaviour
{
    public UILabel? Money;
    public UILabel? Gold;
    public UILabel? Tools;
    public TweenScale? scaleMoney;
    public TweenScale? scaleGold;
    public PlaySoundQEL? soundMoney;
    public PlaySoundQEL? soundPremium;

    public int money = -1;
    public int gold = -1;
    public int tools = -1;

    public override void Awake()
    {
        if (Money)
        {
            scaleMoney ??= Money!.GetComponent<TweenScale>();
            // Both chimes sit on the money label: the first for money, the second for gold.
            var sounds = Money!.GetComponents<PlaySoundQEL>();
            if (sounds.Length > 0) soundMoney ??= sounds[0];
            if (sounds.Length > 1) soundPremium ??= sounds[1];
        }
        if (Gold) scaleGold ??= Gold!.GetComponent<TweenScale>();
    }

    public override void Update()
    {
        var logic = GameLogic.Instance;
        if (logic)
        {
            Refresh(ref money, logic!.Money, Money, scaleMoney, soundMoney);
            Refresh(ref gold, logic.Gold, Gold, scaleGold, soundPremium);
        }
        int shownTools = PersistenceData.Instance.SaveData.ToolsLevel + 1;
        if (shownTools != tools)
        {
            if (Tools) Tools!.text = shownTools.ToString(CultureInfo.InvariantCulture);
            tools = shownTools;
        }
    }

    static void Refresh(ref int shown, int value, UILabel? label, TweenScale? pulse, PlaySoundQEL? sound)
    {
        if (value == shown) return;
        if (label) label!.text = FormatAmount(value);
        if (shown >= 0 && shown < value && pulse)
        {
            pulse!.enabled = true;
            pulse.ResetToBeginning();
            pulse.PlayForward();
            if (sound) sound!.PlaySound();
        }
        shown = value;
    }

    /// <summary>An amount with the thousands separator of the player's number format and no decimals.</summary>
    public static string FormatAmount(int value) => value.ToString("N0", CultureInfo.CurrentCulture);
}
