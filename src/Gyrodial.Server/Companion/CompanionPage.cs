using System.Net;
using System.Reflection;
using System.Text;

namespace Gyrodial.Server.Companion;

/// <summary>
/// The phone's page: the HTML with every value escaped, its script and its style sheet, all from
/// the assembly. The texts are the keys of the application's word tables.
/// </summary>
public static class CompanionPage
{
    /// <summary>Every text the page shows, by its placeholder.</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["title"] = "手机罗盘感应器",
        ["enter_code"] = "请输入电脑屏幕上的配对码",
        ["connect"] = "连接",
        ["start"] = "开始感应",
        ["connecting"] = "正在连接电脑…",
        ["connected"] = "已连接电脑，转动手机，电脑上的罗盘随之转动",
        ["lost"] = "连接中断，正在重连…",
        ["wrong_code"] = "配对码不对，请核对电脑屏幕上的配对码",
        ["busy"] = "电脑已连接另一部手机",
        ["no_absolute"] = "此浏览器不提供绝对方向（指南针），无法用作罗盘感应器。请换用安卓的 Chrome 或 iPhone 的 Safari。",
        ["denied"] = "未获准读取方向：请在浏览器设置中允许“动作与方向”，再重新打开此页",
        ["hint_flat"] = "把手机平放，顶端指向要测的方向",
        ["facing"] = "向",
        ["tilt"] = "俯仰 {0}°　横滚 {1}°",
        ["cert_title"] = "关于这个连接的证书",
        ["cert_how"] = "此页由你的电脑直接提供，证书是电脑自己做的，所以浏览器会提示“连接不是私密连接”。核对证书指纹与电脑屏幕上显示的一致后，选“高级”再选“继续前往”（iPhone：“显示详细信息”再选“访问此网站”）。",
        ["fingerprint"] = "证书指纹（SHA-256）",
    };

    /// <summary>The traditional 24 mountains with their directions, from 子 at north clockwise.</summary>
    public static readonly IReadOnlyList<string> DefaultMountains =
    [
        "子 正北", "癸 北偏东", "丑 东北偏北", "艮 东北", "寅 东北偏东", "甲 东偏北",
        "卯 正东", "乙 东偏南", "辰 东南偏东", "巽 东南", "巳 东南偏南", "丙 南偏东",
        "午 正南", "丁 南偏西", "未 西南偏南", "坤 西南", "申 西南偏西", "庚 西偏南",
        "酉 正西", "辛 西偏北", "戌 西北偏西", "乾 西北", "亥 西北偏北", "壬 北偏西",
    ];

    /// <summary>
    /// The page's policy: its own script, style and socket only; nothing inline, no frames, no forms.
    /// </summary>
    public static string ContentSecurityPolicy(string socketOrigin) =>
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; connect-src 'self' " + socketOrigin
        + "; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>The HTML with <paramref name="values"/> (placeholder to text, already translated) put in escaped.</summary>
    public static string Html(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var template = Asset("companion.html");
        var sb = new StringBuilder(template.Length + 2048);
        int at = 0;
        while (true)
        {
            int open = template.IndexOf("{{", at, StringComparison.Ordinal);
            if (open < 0)
                break;
            int close = template.IndexOf("}}", open, StringComparison.Ordinal);
            sb.Append(template, at, open - at);
            var key = template[(open + 2)..close];
            sb.Append(WebUtility.HtmlEncode(values.TryGetValue(key, out var v) ? v : ""));
            at = close + 2;
        }
        sb.Append(template, at, template.Length - at);
        return sb.ToString();
    }

    /// <summary>A file of the page as shipped in the assembly.</summary>
    public static string Asset(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Companion." + name)
            ?? throw new InvalidOperationException("the companion page's " + name + " is missing from the assembly");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
