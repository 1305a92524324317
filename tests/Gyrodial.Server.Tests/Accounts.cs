using System.Text;
using System.Text.Json.Nodes;

namespace Gyrodial.Server.Tests;

/// <summary>Sign-in steps as the application sends them, for the account tests.</summary>
public static class Accounts
{
    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static Task<(int Status, JsonObject Reply)> Login(this TestServer s, string mail, string password) =>
        s.Client.PostAsync("login", new JsonObject { ["mail"] = mail, ["password"] = B64(password) });

    public static Task<(int Status, JsonObject Reply)> LoginPin(this TestServer s, string uid, string pin) =>
        s.Client.PostAsync("loginpin", new JsonObject { ["uid"] = uid, ["pin"] = B64(pin) });

    /// <summary>A new e-mail account: its user number and token.</summary>
    public static async Task<(string Uid, string Token)> NewUser(this TestServer s, string mail, string password = "correct horse")
    {
        var (_, reply) = await s.Login(mail, password);
        Assert.Equal(200, EnvelopeClient.Code(reply));
        return (reply["uid"]!.GetValue<string>(), reply["token"]!.GetValue<string>());
    }

    /// <summary>Posts as a signed-in client: the token beside the api's fields (none when null).</summary>
    public static Task<(int Status, JsonObject Reply)> As(this TestServer s, string api, string? token, JsonObject fields)
    {
        if (token is not null)
            fields["token"] = token;
        return s.Client.PostAsync(api, fields);
    }

    public static int Code(this (int Status, JsonObject Reply) r) => EnvelopeClient.Code(r.Reply);
}
