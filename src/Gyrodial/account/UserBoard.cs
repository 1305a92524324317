using System.Globalization;

namespace GyrodialApp;

/// <summary>A user number ("#100001") and, where the layout has the label, the name.</summary>
public class UserBoard : Component
{
    public Text? textUid;
    public Text? textNick;

    public void SetItem(ItemConfig item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (textUid != null) textUid.Value = string.Format(CultureInfo.InvariantCulture, "#{0}", item.uid);
        if (textNick != null) textNick.Value = item.nick ?? "";
    }
}
