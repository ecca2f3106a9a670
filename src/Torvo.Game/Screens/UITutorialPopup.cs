using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Services;
using Torvo.Game.Workshop;

namespace Torvo.Game.Screens;

/// <summary>
/// One tutorial step: a text panel, the mechanic sliding in, and an invisible OK button laid over the control the
/// step points at. Once its action ran it fades out and destroys itself.
/// </summary>
public class UITutorialPopup : MonoBehaviour
{
    public bool LogAnalyticsStep;
    public string AnalyticsDescription = "";
    public int AnalyticsStep;
    public GameObject? Person;
    public bool showPersonOnStart;
    public bool hidePersonOnExit;
    public bool instantShowHide;
    public GameObject? ShowCondidion;
    public bool LockButtonOnClick;
    public UIButton? actionButton;
    public UnitQel? actionPart;
    public Action? ClickAction;
    public UIButton? OKButton;
    public TweenAlpha? textAlpha;
    public TweenPosition? personTransform;
    public bool lockButton;
    public bool ActionClickExecuted;
    public bool WaitUntilDestroy;

    /// <summary>The visible face of the OK button; hidden while the button covers a control.</summary>
    public GameObject? okFace;
    /// <summary>The text card; it moves to the half of the screen away from the pointed control.</summary>
    public Transform? card;
    /// <summary>The pulsing outline over the pointed control while the step waits for it.</summary>
    public UIWidget? pointer;
    /// <summary>Where the character stands: it follows the card.</summary>
    public Transform? personHolder;
    public float cardTopY = 300f, cardBottomY = -250f;

    bool _created;
    /// <summary>The popup that last brought the character in; a leaving popup lets go only of a character it still owns.</summary>
    static readonly Dictionary<GameObject, UITutorialPopup> PersonOwner = new();

    public override void Awake() => Create();

    void Create()
    {
        if (_created) return;
        _created = true;
        textAlpha ??= GetComponentInChildren<TweenAlpha>(true);
        if (Person) personTransform ??= Person!.GetComponentInChildren<TweenPosition>(true);
        OKButton ??= GetComponentInChildren<UIButton>(true);
        if (OKButton)
        {
            OKButton!.onClick.Clear();
            EventDelegate.Add(OKButton.onClick, OnClickAction);
        }
        if (textAlpha)
        {
            if (textAlpha!.GetComponent<UIWidget>() is { } w) w.alpha = 0f;
            textAlpha.enabled = false;
        }
        if (Person && personTransform && showPersonOnStart) personTransform!.transform.localPosition = personTransform.from;
    }

    public override void OnEnable()
    {
        Create();
        lockButton = true;
        if (LogAnalyticsStep) AnalyticsLogic.Instance.LogTutorialStep(AnalyticsDescription, AnalyticsStep);
        bool hasPerson = Person && personTransform;
        if (hasPerson && showPersonOnStart)
        {
            PersonOwner[Person!] = this;
            personTransform!.transform.localPosition = personTransform.from;
            Person!.SetActive(true);
            if (instantShowHide)
            {
                personTransform.transform.localPosition = personTransform.to;
                PlayTextIn();
            }
            else
            {
                personTransform.onFinished.Clear();
                personTransform.ResetToBeginning();
                personTransform.enabled = true;
                personTransform.PlayForward();
                personTransform.AddOnFinished(PlayTextIn);
            }
        }
        else if (textAlpha) PlayTextIn();
        else lockButton = false;
        Layout();
        if (actionButton) PrepareActionButton();
    }

    void PlayTextIn()
    {
        if (personTransform) personTransform!.onFinished.Clear();
        if (!textAlpha)
        {
            lockButton = false;
            return;
        }
        textAlpha!.onFinished.Clear();
        textAlpha.AddOnFinished(OnTweenActionEnd);
        textAlpha.ResetToBeginning();
        textAlpha.enabled = true;
        textAlpha.PlayForward();
    }

    public void SetActionButton(UIButton? actButton)
    {
        actionButton = actButton;
        Layout();
        if (actionButton) PrepareActionButton();
    }

    /// <summary>The control is made pressable, and the OK button laid over it so a tap on it lands on the OK button.</summary>
    void PrepareActionButton()
    {
        var b = actionButton!;
        b.enabled = false;
        if (b.GetComponent<UIHitArea>() is { } hit) hit.enabled = true;
        b.isEnabled = true;
        b.enabled = true;
        if (!OKButton) return;
        OKButton!.transform.position = b.transform.position;
        if (OKButton.GetComponent<UIWidget>() is { } ok && b.GetComponent<UIWidget>() is { } target)
        {
            float scale = Scale(b.transform) / Math.Max(1e-6f, Scale(OKButton.transform));
            ok.SetDimensions(target.width * scale, target.height * scale);
        }
        if (okFace) okFace!.SetActive(false);
    }

    static float Scale(Transform t) => t.lossyScale.X;

    public void OnClickAction() => ExecClickAction(false);

    public void ExecClickAction(bool force)
    {
        if (!force && lockButton) return;
        // A tap where the control will appear (a spin still turning) does not count before it is there.
        if (!force && actionButton && !actionButton!.gameObject.activeInHierarchy) return;
        if (ActionClickExecuted) return;
        ActionClickExecuted = true;
        if (actionButton)
        {
            EventDelegate.Execute(actionButton!.onClick);
            if (actionButton && actionButton.gameObject.activeSelf && LockButtonOnClick) Disable(actionButton);
        }
        if (actionPart)
        {
            var car = GameLogic.Instance?.carQel;
            if (car) car!.SelectUnit(actionPart, true);
        }
        ClickAction?.Invoke();
        if (pointer) pointer!.gameObject.SetActive(false);
        if (!textAlpha)
        {
            Destroy(gameObject);
            return;
        }
        textAlpha!.onFinished.Clear();
        bool personOut = Person && personTransform && hidePersonOnExit && OwnsPerson();
        if (personOut && instantShowHide)
        {
            personTransform!.transform.localPosition = personTransform.from;
            textAlpha.AddOnFinished(OnDestroy);
        }
        else if (personOut)
        {
            textAlpha.AddOnFinished(() =>
            {
                // The next step may have brought the character back in meanwhile.
                if (!OwnsPerson())
                {
                    OnDestroy();
                    return;
                }
                personTransform!.onFinished.Clear();
                personTransform.AddOnFinished(OnDestroy);
                personTransform.enabled = true;
                personTransform.PlayReverse();
            });
        }
        else textAlpha.AddOnFinished(OnDestroy);
        textAlpha.enabled = true;
        textAlpha.PlayReverse();
    }

    /// <summary>The tutorial's way of switching a control off: collider, look and component.</summary>
    public static void Disable(UIButton button)
    {
        var go = button.gameObject;
        go.SetActive(false);
        if (go.GetComponent<UIHitArea>() is { } hit) hit.enabled = false;
        button.isEnabled = false;
        button.enabled = false;
        go.SetActive(true);
    }

    public void OnTweenActionEnd() => lockButton = false;

    // A step that only keeps the character on screen takes it over from the one that brought it.
    bool OwnsPerson()
    {
        if (!Person) return false;
        if (!PersonOwner.TryGetValue(Person!, out var owner) || !owner || owner.ActionClickExecuted && !ReferenceEquals(owner, this))
            PersonOwner[Person!] = owner = this;
        return ReferenceEquals(owner, this);
    }

    /// <summary>Destroys the popup's own object (a fade's finish handler).</summary>
    public override void OnDestroy()
    {
        if (this && gameObject) Destroy(gameObject);
    }

    public override void Update()
    {
        if (!pointer) return;
        bool show = actionButton && actionButton!.gameObject.activeInHierarchy && !lockButton && !ActionClickExecuted;
        if (pointer!.gameObject.activeSelf != show) pointer.gameObject.SetActive(show);
        if (!show) return;
        pointer.transform.position = actionButton!.transform.position;
        if (OKButton) OKButton!.transform.position = actionButton.transform.position;
        if (actionButton.GetComponent<UIWidget>() is { } target)
        {
            float scale = Scale(actionButton.transform) / Math.Max(1e-6f, Scale(pointer.transform));
            pointer.SetDimensions(target.width * scale + 20f, target.height * scale + 20f);
        }
    }

    // In a narrow window the main buttons take two rows: a low card stands above them.
    float BottomClearOfMainButtons()
    {
        var ui = UIManager.Instance;
        var strip = ui && ui!.MainButtonsUI ? ui.MainButtonsUI!.GetComponent<Content.Scenes.HudBuilder.MainButtonsStrip>() : null;
        if (strip is null || !strip.gameObject.activeInHierarchy) return cardBottomY;
        float half = card!.GetComponent<UIWidget>() is { } w ? w.height / 2f : 95f;
        const float Gap = 20f;
        float bottomEdge = -(UIRoot.Find(card) is { } root ? root.activeHeight : 1080f) / 2f;
        return Math.Max(cardBottomY, bottomEdge + 32f + strip.height + Gap + half);
    }

    /// <summary>The card goes to the half of the screen away from the pointed control, the character beside it.</summary>
    void Layout()
    {
        if (!card) return;
        bool low = actionButton && card!.parent is { } parent
            && parent.InverseTransformPoint(actionButton!.transform.position).Y < 0f;
        float y = actionButton && low ? cardTopY : BottomClearOfMainButtons();
        float shift = ShiftIntoWindow();
        var p = card!.localPosition;
        _cardX ??= p.X;
        card.localPosition = new Vector3(_cardX.Value + shift, y, p.Z);
        if (personHolder)
        {
            var h = personHolder!.localPosition;
            _personX ??= h.X;
            personHolder.localPosition = new Vector3(_personX.Value + shift, y, h.Z);
        }
    }

    float? _cardX, _personX;

    /// <summary>Half the mechanic's width beside the card.</summary>
    public float personHalfWidth = 125f;

    // The mechanic stands left of the card, off centre; a window narrower than 16:9 would cut him off, so there the
    // pair moves right as far as the card's right edge allows.
    float ShiftIntoWindow()
    {
        if (!personHolder || UIRoot.Find(card!) is not { } root || Screen.height <= 0) return 0f;
        const float Margin = 24f;
        float halfWidth = root.activeHeight * Screen.width / (float)Screen.height / 2f;
        float personLeft = (_personX ?? personHolder!.localPosition.X) - personHalfWidth;
        float cardRight = (_cardX ?? card!.localPosition.X) + (card!.GetComponent<UIWidget>() is { } w ? w.width / 2f : 0f);
        float need = -halfWidth + Margin - personLeft;
        return need <= 0f ? 0f : Math.Max(0f, Math.Min(need, halfWidth - Margin - cardRight));
    }
}

/// <summary>On a button: pressing it hides one list of objects and shows another.</summary>
public class UIButtonObjectsManager : MonoBehaviour
{
    public List<GameObject?> activate = new();
    public List<GameObject?> deactivate = new();

    public override void Awake()
    {
        if (GetComponent<UIButton>() is { } button) EventDelegate.Add(button.onClick, Execute);
    }

    public void Execute()
    {
        foreach (var go in deactivate)
            if (go) go!.SetActive(false);
        foreach (var go in activate)
            if (go) go!.SetActive(true);
    }
}
