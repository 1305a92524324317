using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Pages;

/// <summary>A part of the moderation page another family adds: what it lists, and the one form
/// action it answers. The page checks the session, the origin and the anti-forgery value first.</summary>
public interface IAdminSection
{
    /// <summary>The action's name, posted to "/admin/{Action}".</summary>
    string Action { get; }

    /// <summary>Appends the section's HTML; <paramref name="csrf"/> goes into every form as the "csrf" field.
    /// Every value must be HTML-escaped.</summary>
    Task RenderAsync(StringBuilder html, DbConnection conn, string csrf, CancellationToken ct);

    /// <summary>Carries out a checked post of the section's form.</summary>
    Task HandleAsync(IFormCollection form, ServerContext context, CancellationToken ct);
}
