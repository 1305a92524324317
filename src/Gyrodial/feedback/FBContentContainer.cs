/*
 * Counts the typed characters on each change and hands the description out as plain text, for the
 * form's empty check, or as Base64, for sending.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>The description field of the form with its character counter.</summary>
public class FBContentContainer : BaseUI
{
    public const int MaxLength = 300;

    public InputField? InputContent;
    public Text? TxtWordCount;

    protected override void Start()
    {
        InputContent?.OnValueChanged.AddListener(_ => OnContentChanged());
        // Nothing has changed yet, so this call makes an empty field show "0/300" from the start.
        OnContentChanged();
    }

    public void OnContentChanged()
    {
        if (TxtWordCount != null)
            TxtWordCount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/300", InputContent?.Text.Length ?? 0);
    }

    public string GetText() => InputContent?.Text ?? "";

    public string GetContent() => GCrypto.Base64Encode(GetText());
}
