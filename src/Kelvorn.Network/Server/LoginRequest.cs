using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Kelvorn.Network.Server;

/// <summary>A connection attempt: where from, the login values and the password.</summary>
public sealed class LoginRequest
{
    private readonly string _password;

    internal LoginRequest(IPEndPoint endPoint, LoginValues values, string password)
    {
        EndPoint = endPoint;
        Values = values;
        _password = password;
    }

    public IPEndPoint EndPoint { get; }

    public LoginValues Values { get; }

    /// <summary>Compares the password in constant time; the password itself is never exposed or logged.</summary>
    public bool PasswordIs(string expected)
    {
        var a = Encoding.UTF8.GetBytes(_password);
        var b = Encoding.UTF8.GetBytes(expected);
        return a.Length == b.Length && CryptographicOperations.FixedTimeEquals(a, b);
    }
}
