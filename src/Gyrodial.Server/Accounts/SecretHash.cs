using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gyrodial.Server.Accounts;

/// <summary>Salted PBKDF2-SHA256 hashes of passwords and PINs, stored as
/// "pbkdf2-sha256$ITERATIONS$SALT$HASH" (Base64), so the cost can rise without losing old hashes.</summary>
public static class SecretHash
{
    public const int Iterations = 210_000;
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public static string Create(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>true when <paramref name="secret"/> matches; a missing or malformed hash never matches,
    /// but costs the same time, so it cannot be told apart from a wrong secret.</summary>
    public static bool Verify(string secret, string? stored)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var parts = stored?.Split('$');
        if (parts is not [Scheme, var iter, var saltText, var hashText]
            || !int.TryParse(iter, NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
            || iterations is < 1 or > 10_000_000)
        {
            Burn(secret);
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(saltText);
            expected = Convert.FromBase64String(hashText);
        }
        catch (FormatException)
        {
            Burn(secret);
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>The work of one check against nothing.</summary>
    public static void Burn(string secret) =>
        _ = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), new byte[SaltBytes], Iterations, HashAlgorithmName.SHA256, HashBytes);
}
