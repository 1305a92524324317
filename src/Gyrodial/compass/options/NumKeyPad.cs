using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// A key pad for a whole number in a range: up to seven digits without a leading zero; OK hands
/// the number to the caller only when it lies in the range, else it shows the range.
/// </summary>
public class NumKeyPad : BasePanel
{
    public Text? TxtSpeed;
    public Text? textCaption;
    public Text? textBottom;
    public Action<int>? lpfnInputCallback;
    public int nMin;
    public int nMax;

    const int MaxDigits = 7;

    string Entry
    {
        get => TxtSpeed?.Value is { Length: > 0 } s ? s : "0";
        set
        {
            if (TxtSpeed != null) TxtSpeed.Value = value;
        }
    }

    public void SetTitle(string title)
    {
        if (textCaption != null) textCaption.Value = title;
    }

    public void SetItem(int val, int min, int max, Action<int>? callback)
    {
        Entry = "0";
        nMin = min;
        nMax = max;
        if (textBottom != null) textBottom.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("设置范围为{0}至{1}"), min, max);
        lpfnInputCallback = callback;
    }

    void Digit(int d)
    {
        string entry = Entry;
        if (entry.Length > MaxDigits - 1) return;
        string digit = d.ToString(CultureInfo.InvariantCulture);
        Entry = entry == "0" ? digit : entry + digit;
    }

    public void OnButtonNum0() => Digit(0);
    public void OnButtonNum1() => Digit(1);
    public void OnButtonNum2() => Digit(2);
    public void OnButtonNum3() => Digit(3);
    public void OnButtonNum4() => Digit(4);
    public void OnButtonNum5() => Digit(5);
    public void OnButtonNum6() => Digit(6);
    public void OnButtonNum7() => Digit(7);
    public void OnButtonNum8() => Digit(8);
    public void OnButtonNum9() => Digit(9);

    public void OnButtonBackspace()
    {
        string entry = Entry;
        Entry = entry.Length > 1 ? entry[..^1] : "0";
    }

    public void OnButtonClear() => Entry = "0";

    public void OnButtonHowTo() => UIManager.ShowFloat(string.Format(CultureInfo.InvariantCulture, Global.Lang("设置范围为{0}至{1}。"), nMin, nMax), "FloatTips");

    public void OnButtonOK()
    {
        // Seven digits always fit an int; anything unreadable counts as out of range.
        if (!int.TryParse(Entry, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < nMin || v > nMax)
        {
            OnButtonHowTo();
            return;
        }
        lpfnInputCallback?.Invoke(v);
        OnButtonClose();
    }

    /// <summary>The keyboard works the pad as well: digits, Backspace, Delete (clear) and Enter.</summary>
    protected override void Update()
    {
        if (BasePanel.stackPanels.Count > 0 && BasePanel.stackPanels[0] != this) return;
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.D0 + d)) Digit(d);
        if (Input.GetKeyDown(Key.Backspace)) OnButtonBackspace();
        if (Input.GetKeyDown(Key.Delete)) OnButtonClear();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) OnButtonOK();
    }
}
