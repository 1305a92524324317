namespace GyrodialApp;

/// <summary>The two kinds of file a user can share: a recorded heading track and a compass set-up.</summary>
public sealed class ShareKind
{
    public static readonly ShareKind Rhythm = new("Rhythms", ".rhy", "rhythm", "节奏", "分享节奏", "保存分享节奏", "分享了节奏:{0}");
    public static readonly ShareKind Program = new("Programs", ".pro", "program", "过程", "分享过程", "保存分享过程", "分享了过程:{0}");

    public readonly string Folder, Suffix, Type, Name, OpenCaption, SaveCaption, ShareText;

    ShareKind(string folder, string suffix, string type, string name, string open, string save, string share)
    {
        Folder = folder; Suffix = suffix; Type = type; Name = name;
        OpenCaption = open; SaveCaption = save; ShareText = share;
    }

    /// <summary>The packaged presets of this kind live here, under the resources.</summary>
    public string PresetFolder => "Presets/" + Folder;

    /// <summary>The comment a share of this kind is registered with.</summary>
    public string Comment => "T:" + Type;

    /// <summary>The kind a share's "T" property names: "rhythm", else a program.</summary>
    public static ShareKind FromType(string? type) => type == Rhythm.Type ? Rhythm : Program;

    /// <summary>The kind whose files live in <paramref name="folder"/> ("Rhythms", "Programs"); none for another folder.</summary>
    public static ShareKind? FromFolder(string? folder) => folder == Rhythm.Folder ? Rhythm : folder == Program.Folder ? Program : null;

    /// <summary>
    /// True when <paramref name="text"/> is a well-formed file of this kind, so a damaged or foreign
    /// download is never saved as one.
    /// </summary>
    public bool IsValidContent(string? text) =>
        this == Rhythm ? RhythmFile.Parse(text) != null : ProgramFile.Parse(text) != null;

    /// <summary>The description a file of this kind carries, or "" when it has none or is not of the kind.</summary>
    public string DescOf(string? text) =>
        (this == Rhythm ? RhythmFile.Parse(text)?.Desc : ProgramFile.Parse(text)?.Desc) ?? "";

    /// <summary>The packaged presets of this kind as resource paths ("Presets/Programs/简约.pro"), by name.</summary>
    public List<string> Presets()
    {
        var dir = Path.Combine(Resources.Root, "Presets", Folder);
        if (!Directory.Exists(dir)) return new();
        return Directory.EnumerateFiles(dir, "*" + Suffix)
            .Select(f => PresetFolder + "/" + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// The user's own files of this kind under <paramref name="baseDir"/> and its subfolders, by path;
    /// the folder is made when missing.
    /// </summary>
    public List<string> UserFiles(string baseDir)
    {
        Directory.CreateDirectory(baseDir);
        return Directory.EnumerateFiles(baseDir, "*" + Suffix, SearchOption.AllDirectories)
            .Where(f => f.EndsWith(Suffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
