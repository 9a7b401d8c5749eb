using System.Globalization;
using System.Text;
using Ringout.Engine.Core;
using Ringout.Engine.Input;

namespace Ringout.Engine.UI;

/// <summary>
/// A one-line text field. A press focuses it; while focused it takes the typed text, Backspace
/// and Delete, the arrow keys, Home and End; Enter ends the edit, Escape cancels it (the text goes
/// back to what it was when focused, and the back key is taken so the screen does not close too).
/// Pressing elsewhere ends the edit. The limit counts characters as a reader sees them (text
/// elements), so an emoji or an accented letter is never cut in half.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string text = "";
    private string textAtFocus = "";
    private int caret;
    private bool focused;
    private float caretClock;
    private Key repeatKey;
    private float repeatTimer;

    [NonCloned] private UIEvent<string>? onValueChanged;
    [NonCloned] private UIEvent<string>? onEndEdit;

    /// <summary>The label that shows the text (shown literally: no markup is read).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 1.1f;

    public float CaretWidth { get; set; } = 4f;

    public Color CaretColor { get; set; } = new(0.12f, 0.1f, 0.2f, 1f);

    public UIEvent<string> OnValueChanged => onValueChanged ??= new UIEvent<string>();

    /// <summary>Runs when an edit ends: Enter, a press elsewhere, or Escape (then with the text
    /// restored and <see cref="WasCanceled"/> set).</summary>
    public UIEvent<string> OnEndEdit => onEndEdit ??= new UIEvent<string>();

    public bool IsFocused => focused;

    public bool WasCanceled { get; private set; }

    /// <summary>Caret position as a character index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = SnapToElement(Math.Clamp(value, 0, text.Length));
    }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    /// <summary>Whether the caret is drawn this frame.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!focused) return false;
            if (CaretBlinkRate <= 0f) return true;
            float period = 1f / CaretBlinkRate;
            return caretClock % period < period * 0.6f;
        }
    }

    /// <summary>Focuses the field (as a press on it does).</summary>
    public void ActivateInputField() => UI.SetSelected(GameObject);

    /// <summary>Ends the edit and keeps the text.</summary>
    public void DeactivateInputField()
    {
        if (UI.Selected == GameObject) UI.SetSelected(null);
        else if (focused) EndEdit(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        UI.SetSelected(GameObject);
    }

    public void OnPointerClick(PointerEventData eventData) { }

    /// <summary>Enter on the focused field starts typing into it, as a click would.</summary>
    protected override void OnActivate() => UI.SetSelected(GameObject);

    public void OnSelect()
    {
        if (!IsInteractable() || focused) return;
        focused = true;
        WasCanceled = false;
        textAtFocus = text;
        caret = text.Length;
        caretClock = 0f;
        repeatKey = Key.None;
        UpdateLabel();
    }

    public void OnDeselect()
    {
        if (focused) EndEdit(false);
    }

    public void OnUpdateSelected()
    {
        if (!focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Input;
        float dt = Time.UnscaledDeltaTime;
        caretClock += dt;

        if (input.GetKeyDown(Key.Escape))
        {
            input.ConsumeBack();
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            UI.SetSelected(null);
            return;
        }

        var typed = input.TypedText;
        if (typed.Length > 0) Insert(typed);

        HandleKey(input, Key.Backspace, dt);
        HandleKey(input, Key.Delete, dt);
        HandleKey(input, Key.Left, dt);
        HandleKey(input, Key.Right, dt);
        if (input.GetKeyDown(Key.Home)) { caret = 0; caretClock = 0f; }
        if (input.GetKeyDown(Key.End)) { caret = text.Length; caretClock = 0f; }
    }

    private void HandleKey(InputState input, Key key, float dt)
    {
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            Apply(key);
            return;
        }
        if (repeatKey != key) return;
        if (!input.GetKey(key))
        {
            repeatKey = Key.None;
            return;
        }
        repeatTimer -= dt;
        while (repeatTimer <= 0f)
        {
            repeatTimer += RepeatInterval;
            Apply(key);
        }
    }

    private void Apply(Key key)
    {
        caretClock = 0f;
        switch (key)
        {
            case Key.Backspace:
                if (caret > 0)
                {
                    int start = PreviousElement(caret);
                    SetText(text.Remove(start, caret - start), true, start);
                }
                break;
            case Key.Delete:
                if (caret < text.Length)
                {
                    int end = NextElement(caret);
                    SetText(text.Remove(caret, end - caret), true, caret);
                }
                break;
            case Key.Left:
                caret = PreviousElement(caret);
                break;
            case Key.Right:
                caret = NextElement(caret);
                break;
        }
    }

    /// <summary>Inserts typed text at the caret, dropping control characters and whatever
    /// would go past the limit.</summary>
    internal void Insert(string typed)
    {
        var sb = new StringBuilder();
        int count = CharacterLimit > 0 ? new StringInfo(text).LengthInTextElements : 0;
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            if (element.Length == 0 || char.IsControl(element[0])) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            sb.Append(element);
            count++;
        }
        if (sb.Length == 0) return;
        caretClock = 0f;
        int at = caret;
        SetText(text.Insert(at, sb.ToString()), true, at + sb.Length);
    }

    private void Cancel()
    {
        WasCanceled = true;
        if (text != textAtFocus) SetText(textAtFocus, true);
        focused = false;
        if (UI.Selected == GameObject) UI.SetSelected(null);
        FinishEndEdit();
    }

    private void EndEdit(bool canceled)
    {
        WasCanceled = canceled;
        focused = false;
        FinishEndEdit();
    }

    private void FinishEndEdit()
    {
        repeatKey = Key.None;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    private void SetText(string? value, bool notify, int caretAfter = -1)
    {
        value ??= "";
        value = StripControl(value);
        if (CharacterLimit > 0) value = Truncate(value, CharacterLimit);
        bool changed = value != text;
        text = value;
        caret = caretAfter >= 0 ? Math.Clamp(caretAfter, 0, text.Length) : Math.Min(caret, text.Length);
        if (!focused) caret = text.Length;
        caret = SnapToElement(caret);
        UpdateLabel();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    private static string StripControl(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsControl(s[i])) continue;
            var sb = new StringBuilder(s.Length);
            foreach (char c in s)
                if (!char.IsControl(c)) sb.Append(c);
            return sb.ToString();
        }
        return s;
    }

    /// <summary>The first <paramref name="limit"/> text elements of <paramref name="s"/>.</summary>
    public static string Truncate(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit && new StringInfo(s).LengthInTextElements <= limit) return s;
        int end = 0;
        int n = 0;
        while (end < s.Length && n < limit)
        {
            end += StringInfo.GetNextTextElementLength(s, end);
            n++;
        }
        return s.Substring(0, end);
    }

    private int NextElement(int index) => index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text, index);

    private int PreviousElement(int index)
    {
        int prev = 0;
        int i = 0;
        while (i < text.Length)
        {
            int next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next >= index) return i;
            prev = next;
            i = next;
        }
        return prev;
    }

    private int SnapToElement(int index)
    {
        int i = 0;
        while (i < text.Length)
        {
            int next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next > index) return i == index ? i : (index - i < next - index ? i : next);
            i = next;
        }
        return text.Length;
    }

    private void UpdateLabel()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = text;
            TextComponent.RectTransform.caretOwner = this;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        focused = false;
    }
}
