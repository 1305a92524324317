/*
 * Takes a request through fixed stages: route lookup, method check, envelope, handler, reply. The
 * first stage that refuses writes its own reply and ends the request. Refusals are mostly carried
 * by the "code" in the JSON body, while a wrong method and an oversized body also set the HTTP
 * status.
 */
using Gyrodial.Server.Logging;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Web;

/// <summary>POST /{folder}/{api}.php: finds the api, checks the envelope, runs the handler and
/// turns every failure into a JSON reply.</summary>
public sealed class ApiEndpoint
{
    public const string Pattern = "/{folder}/{api}.php";

    private readonly ApiRegistry _apis;
    private readonly Signer _signer;
    private readonly ServerContext _server;
    private readonly ILogger _log;

    public ApiEndpoint(ApiRegistry apis, Signer signer, ServerContext server)
    {
        ArgumentNullException.ThrowIfNull(server);
        _apis = apis;
        _signer = signer;
        _server = server;
        _log = server.Loggers.CreateLogger("Gyrodial.Server.Apis");
    }

    public async Task HandleAsync(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        var folder = http.Request.RouteValues["folder"] as string;
        var api = http.Request.RouteValues["api"] as string;
        // The name check comes first, so only well-formed names reach the lookup and NoteApi. A
        // pending api is found too, with a null handler, and is answered further down.
        if (!ApiRegistry.IsName(folder) || !ApiRegistry.IsName(api) || !_apis.TryFind(folder!, api!, out var handler))
        {
            await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.NotFound, Tips.UnknownApi)).ConfigureAwait(false);
            return;
        }
        ReplyWriter.NoteApi(http, folder!, api!);
        if (!HttpMethods.IsPost(http.Request.Method))
        {
            http.Response.Headers.Allow = "POST";
            await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.MethodNotAllowed, Tips.MethodNotAllowed), StatusCodes.Status405MethodNotAllowed).ConfigureAwait(false);
            return;
        }

        var (doc, refusal) = await Envelope.ReadAsync(http, _signer).ConfigureAwait(false);
        if (refusal is not null)
        {
            // A refusal with ApiCode.BadSign, for example, goes out as HTTP 200 with code 403 in
            // the body; only TooLarge changes the HTTP status.
            var status = refusal.Code == ApiCode.TooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status200OK;
            await ReplyWriter.WriteAsync(http, refusal, status).ConfigureAwait(false);
            return;
        }
        // The request's fields are read from this document, so it stays open until the handler has
        // finished and the reply is written.
        using (doc)
        {
            // Checked after the envelope, so a bad request to a pending api gets the envelope's
            // refusal rather than NotBuilt.
            if (handler is null)
            {
                await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.NotBuilt, Tips.NotBuilt)).ConfigureAwait(false);
                return;
            }
            ApiReply reply;
            try
            {
                reply = await handler(new ApiRequest(folder!, api!, doc!.RootElement, _server, http)).ConfigureAwait(false);
            }
            catch (ApiFieldException e)
            {
                // This message goes to the client as it stands, so code that throws
                // ApiFieldException must word it for the client.
                reply = ApiReply.Fail(e.Code, e.Message);
            }
            catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
            {
                // The client has gone, so no reply is written. A cancellation with any other cause
                // does not match the filter and is answered as InternalError below.
                return;
            }
#pragma warning disable CA1031 // every failure of an api becomes a JSON reply, never a stack trace
            catch (Exception e)
#pragma warning restore CA1031
            {
                // The type and where, never the message: messages can carry values from the request.
                ServerLog.ApiFailed(_log, folder + "/" + api, e.GetType().FullName, e.TargetSite?.ToString() ?? "?");
                reply = ApiReply.Fail(ApiCode.InternalError, Tips.Internal);
            }
            // Outside the try, so a failure while writing is not answered with a second reply on a
            // response that may have started.
            await ReplyWriter.WriteAsync(http, reply).ConfigureAwait(false);
        }
    }
}
