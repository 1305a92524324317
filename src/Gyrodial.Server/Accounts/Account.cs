/*
 * Carries an account between the store's queries and the sign-in code; Dapper fills it by property
 * name from the aliases in AccountStore.Columns.
 */
namespace Gyrodial.Server.Accounts;

/// <summary>One row of the accounts table.</summary>
public sealed class Account
{
    public long Uid { get; set; }
    /// <summary>
    /// Null for accounts without an address; a hash once cancelled.
    /// </summary>
    public string? Mail { get; set; }
    public string Plat { get; set; } = "";
    public string OpenId { get; set; } = "";
    public string UnionId { get; set; } = "";
    public string Name { get; set; } = "";
    public string Head { get; set; } = "";
    public long Score { get; set; }
    public string? PasswordHash { get; set; }
    public string? PinHash { get; set; }
    public long Cancelled { get; set; }

    public bool IsCancelled => Cancelled != 0;
}
