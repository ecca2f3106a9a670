using System.Collections;
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// One trophy card: title, description, three stars, the progress counter and the prize. The album shows one per
/// category; the popup copy slides in when a step is reached, stays 2 s, fades for 2 s and leaves.
/// </summary>
public class UITrophyElement : MonoBehaviour
{
    public const string NoPrize = "--";
    public static readonly Color StarOff = new(0.3f, 0.3f, 0.3f, 1f);

    public bool isTrophyPopup;
    public TrophyType trophyType;
    public UILabel? trophyTitle;
    public UILabel? trophyCounter;
    public UILabel? trophyDescription;
    public UIWidget?[] trophyStars = new UIWidget?[3];
    public UILabel? trophyPrize;
    public TrophyValues? trophyValues;
    /// <summary>The step just reached (popup, 1 to 3), −1 on album cards.</summary>
    public int setStep = -1;
    public UITweener? moveTween;
    public UITweener? alphaTween;
    public Color starcol = new(1f, 0.76f, 0.145f, 1f);
    /// <summary>The category icons, one per trophy type; the one of <see cref="trophyType"/> shows.</summary>
    public GameObject?[] categoryIcons = [];

    /// <summary>The popup's steps that came while it was still on screen; shown one after the other.</summary>
    readonly Queue<(TrophyType type, int step)> _waiting = new();
    static readonly HashSet<TrophyType> Reported = new();
    static object? _reportedFor;
    bool _leaving;

    /// <summary>The first tuning record of the category, or null (logged once per category) when the table has none.</summary>
    public static TrophyValues? ValuesOf(TrophyType type)
    {
        var table = GameLogic.GameLogicManager?.trophyValues;
        var found = table?.FirstOrDefault(v => v is not null && v.trophyType == type);
        // Once per category and table: a reloaded table is reported afresh.
        if (!ReferenceEquals(_reportedFor, table))
        {
            _reportedFor = table;
            Reported.Clear();
        }
        if (found is null && Reported.Add(type)) Log.Error($"Trophy card: the tuning table has no trophy values for {type}; the card shows no steps");
        return found;
    }

    /// <summary>Shows category <paramref name="newtrophyType"/>; the popup passes the step just reached.</summary>
    public void SetTrophyType(TrophyType newtrophyType, int step)
    {
        if (isTrophyPopup && gameObject.activeSelf)
        {
            // One card at a time: the next step waits for this one to leave.
            _waiting.Enqueue((newtrophyType, step));
            return;
        }
        trophyType = newtrophyType;
        setStep = step;
        trophyValues = ValuesOf(newtrophyType);
        if (gameObject.activeSelf) Refresh();
        else gameObject.SetActive(true);
    }

    /// <summary>The popup shows each step the window manager reports.</summary>
    public void ListenTo(UIManager manager)
    {
        isTrophyPopup = true;
        manager.trophyPopupRequested += SetTrophyType;
    }

    public override void OnEnable()
    {
        _leaving = false;
        if (moveTween)
        {
            moveTween!.ResetToBeginning();
            moveTween.enabled = true;
            moveTween.PlayForward();
        }
        if (alphaTween)
        {
            if (alphaTween!.GetComponent<UIWidget>() is { } w) w.alpha = 1f;
            alphaTween.enabled = false;
        }
        Refresh();
    }

    public override void OnDisable() => _leaving = false;

    /// <summary>What the card shows for a counter: lit stars, counter text and prize text.</summary>
    public readonly record struct Display(int litStars, string counter, string prize);

    public static Display DisplayOf(long c, TrophyValues? values, int step, bool isPopup)
    {
        string plain = c.ToString(CultureInfo.InvariantCulture);
        if (values is null) return new Display(0, plain, NoPrize);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (c < values.step1Value || step == 0)
            return new Display(0, plain + "/" + N(values.step1Value), isPopup ? NoPrize : N(values.step1Reward));
        if (c < values.step2Value || step == 1)
            return new Display(1, plain + "/" + N(values.step2Value), N(isPopup ? values.step1Reward : values.step2Reward));
        if (c < values.step3Value || step == 2)
            return new Display(2, plain + "/" + N(values.step3Value), N(isPopup ? values.step2Reward : values.step3Reward));
        // The third step paid its reward too: the popup names it rather than "--".
        return new Display(3, plain, N(values.step3Reward));
    }

    void Refresh()
    {
        if (trophyValues is null || trophyValues.trophyType != trophyType) trophyValues = ValuesOf(trophyType);
        var save = PersistenceData.Instance.SaveData;
        int index = (int)trophyType;
        long c = index >= 0 && index < save.trophyList.Length ? save.trophyList[index] : 0;
        if (trophyTitle) trophyTitle!.text = Localization.Get("trophy_title_" + index);
        if (trophyDescription) trophyDescription!.text = Localization.Get("trophy_desc_" + index);
        var d = DisplayOf(c, trophyValues, setStep, isTrophyPopup);
        for (int i = 0; i < trophyStars.Length; i++)
            if (trophyStars[i]) SetColor(trophyStars[i]!, i < d.litStars ? starcol : StarOff);
        if (trophyCounter) trophyCounter!.text = d.counter;
        if (trophyPrize) trophyPrize!.text = d.prize;
        for (int i = 0; i < categoryIcons.Length; i++)
            if (categoryIcons[i]) categoryIcons[i]!.SetActive(i == index);
    }

    static void SetColor(UIWidget star, Color color)
    {
        star.color = color;
        foreach (var s in star.GetComponentsInChildren<UIShape>(true)) s.color = color;
    }

    /// <summary>The end of the slide-in: the card stays a moment, fades and leaves.</summary>
    public void OnAnimFinish()
    {
        if (_leaving || !isActiveAndEnabled) return;
        _leaving = true;
        StartCoroutine(Leave());
    }

    IEnumerator Leave()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(2f);
        if (alphaTween)
        {
            alphaTween!.ResetToBeginning();
            alphaTween.enabled = true;
            alphaTween.PlayForward();
        }
        yield return new WaitForSeconds(2f);
        gameObject.SetActive(false);
        if (_waiting.Count > 0)
        {
            var (type, step) = _waiting.Dequeue();
            SetTrophyType(type, step);
        }
    }
}
