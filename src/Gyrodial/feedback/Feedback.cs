namespace GyrodialApp;

/// <summary>
/// The feedback member: the problem types, the public questions and this installation's own, as
/// the last fetch left them. The administrator role is on only when the application was started
/// with the server's administrator key.
/// </summary>
public class Feedback : GComponent
{
    public static bool isAdmin;

    /// <summary>The administrator key sent with the administrator's requests; never logged.</summary>
    public static string? AdminKey { get; private set; }

    public const string API_FETCH = "../fb/fetch";
    public const string API_SEND = "../fb/send";
    public const string API_ANSWER = "../fb/answer";
    public const string API_REASON = "../fb/reason";
    public const string ADMIN_KEY_FIELD = "admin_key";
    public const string EVT_REFRESH_LIST = "refresh_list";

    public readonly List<FBReason> listReason = new();
    public readonly List<FBItem> listItem = new();
    public readonly List<FBItem> listHistory = new();

    /// <summary>Turns the administrator role on with <paramref name="key"/>, or off with none.</summary>
    public static void SetAdmin(string? key)
    {
        AdminKey = string.IsNullOrWhiteSpace(key) ? null : key.Trim();
        isAdmin = AdminKey != null;
    }

    /// <summary>Adds the administrator key to a request of the administrator.</summary>
    public static JsonValue WithAdminKey(JsonValue json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (isAdmin && AdminKey != null) json.Set(ADMIN_KEY_FIELD, AdminKey);
        return json;
    }

    public void Clear()
    {
        listItem.Clear();
        listHistory.Clear();
    }

    public string GetReason(int reason_id) => listReason.FirstOrDefault(r => r.id == reason_id)?.caption ?? FBReason.OTHER;

    public List<FBReason> GetReasonList() => listReason;

    public List<FBItem> GetPublicList() => listItem;

    public List<FBItem> GetHistoryList() => listHistory;

    public void SetReasons(IEnumerable<JsonValue> objects)
    {
        listReason.Clear();
        listReason.AddRange(objects.Select(FBReason.FromJson));
        if (listReason.Count == 0) listReason.Add(FBReason.Default);
    }

    public void SetItems(IEnumerable<JsonValue> objects)
    {
        listItem.Clear();
        listItem.AddRange(objects.Select(FBItem.FromJson));
    }

    public void SetHistory(IEnumerable<JsonValue> objects)
    {
        listHistory.Clear();
        listHistory.AddRange(objects.Select(FBItem.FromJson));
    }
}
