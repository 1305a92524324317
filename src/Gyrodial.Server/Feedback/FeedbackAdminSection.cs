/*
 * Lists the unanswered questions as HTML forms and stores the answer posted from one of them.
 * RenderAsync reads the questions and the reason captions through FeedbackStore on the connection
 * it is given, then writes one form per question that posts to the address built from Action.
 * HandleAsync reads back the field names written there (id, answer, comment, public), so both
 * methods have to change together. An accepted answer moves the question out of the new state,
 * which drops it from the next rendering.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Gyrodial.Server.Pages;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Feedback;

/// <summary>The moderation page's feedback part: the unanswered questions with who sent them, each
/// with a form that answers it, published or kept for the asker.</summary>
public sealed class FeedbackAdminSection : IAdminSection
{
    /// <summary>
    /// Also caps the count in the heading: with 250 questions waiting, the page says 100.
    /// </summary>
    const int Shown = 100;

    public string Action => "fb_answer";

    public async Task RenderAsync(StringBuilder html, DbConnection conn, string csrf, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(html);
        var items = await FeedbackStore.UnansweredAsync(conn, Shown, ct).ConfigureAwait(false);
        // Passing true includes hidden reasons, so a question filed under one still shows its
        // caption; a deleted reason falls back to the default caption below.
        var reasons = (await FeedbackStore.ReasonsAsync(conn, true, ct).ConfigureAwait(false)).ToDictionary(r => r.Id, r => r.Caption);
        html.Append("<h1>待回复的反馈</h1>");
        html.Append(CultureInfo.InvariantCulture, $"<p>{items.Count} 条</p><ul>");
        foreach (var i in items)
        {
            var id = i.Id.ToString(CultureInfo.InvariantCulture);
            var when = DateTimeOffset.FromUnixTimeSeconds(i.TmAsk).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            html.Append(CultureInfo.InvariantCulture, $"<li id=\"fb-{id}\"><p>{E(reasons.GetValueOrDefault(i.Reason, "其它"))} v{i.Ver} {E(when)}</p>");
            html.Append("<p class=\"msg\">").Append(E(i.Content)).Append("</p>");
            if (i.Info.Length > 0) html.Append("<p class=\"msg\">信息:").Append(E(i.Info)).Append("</p>");
            if (i.Contact.Length > 0) html.Append("<p class=\"msg\">联系:").Append(E(i.Contact)).Append("</p>");
            html.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"{AdminPage.PagePath}{Action}\"><input type=\"hidden\" name=\"{AdminPage.CsrfField}\" value=\"{E(csrf)}\"><input type=\"hidden\" name=\"id\" value=\"{id}\">")
                .Append(CultureInfo.InvariantCulture, $"<input name=\"answer\" maxlength=\"{Apis.FeedbackApis.MaxAnswer}\" placeholder=\"回复\" aria-label=\"回复\"> ")
                .Append(CultureInfo.InvariantCulture, $"<input name=\"comment\" maxlength=\"{Apis.FeedbackApis.MaxComment}\" placeholder=\"链接（选填）\" aria-label=\"链接\"> ")
                .Append("<label><input type=\"checkbox\" name=\"public\" value=\"1\" checked> 公开</label> <button type=\"submit\">回复</button></form></li>");
        }
        html.Append("</ul>");
    }

    public async Task HandleAsync(IFormCollection form, ServerContext context, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(context);
        var answer = form["answer"].ToString().Trim();
        var comment = form["comment"].ToString().Trim();
        // NumberStyles.None takes digits alone, so "12" passes while "-1" and " 12" do not. The
        // texts are already trimmed, so an answer of blanks counts as empty; a refused form
        // returns without opening a connection.
        if (!long.TryParse(form["id"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || answer.Length is 0 or > Apis.FeedbackApis.MaxAnswer || comment.Length > Apis.FeedbackApis.MaxComment)
            return;
        // A browser leaves an unticked checkbox out of the form, so a missing field reads as ""
        // and means private.
        var state = form["public"].ToString() == "1" ? FeedbackStore.StatePublished : FeedbackStore.StatePrivate;
        await using var conn = await context.Database.OpenConnectionAsync(ct).ConfigureAwait(false);
        await FeedbackStore.AnswerAsync(conn, id, state, answer, comment, ct).ConfigureAwait(false);
    }

    static string E(string text) => HtmlEncoder.Default.Encode(text);
}
