using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tools;

namespace KnightLane.DevServer;

/// <summary>
/// The login server's line exchange: challenge, the client's key, the server's key, the client's proof,
/// then "200 " and the Base64 sub-session id when the proof matches, otherwise an error line and a close.
/// With <see cref="DevServerSettings.RequireAccountLine"/> the proof is followed by the client's account line,
/// Base64(account) ":" Base64(Hmac64(hashKey(account), secret)), which must be signed with the shared secret.
/// </summary>
public sealed class LoginServer(DevServerSettings settings, LoginRecords records) : TcpServer(settings, settings.LoginPort)
{
    private const int MaxLine = 256;

    protected override async Task ServeAsync(NetworkStream stream, CancellationToken stop)
    {
        string challenge = Crypt.RandomKey();
        await StreamReads.WriteLineAsync(stream, Crypt.Base64Encode(challenge), stop).ConfigureAwait(false);

        string clientKey = Crypt.Base64Decode(await ReadLine(stream, stop).ConfigureAwait(false));
        if (clientKey.Length != 8)
        {
            await Refuse(stream, "400 Bad Request", stop).ConfigureAwait(false);
            return;
        }

        string serverKey = Crypt.RandomKey();
        await StreamReads.WriteLineAsync(stream, Crypt.Base64Encode(Crypt.DhExchange(serverKey)), stop).ConfigureAwait(false);
        string secret = Crypt.DhSecret(clientKey, serverKey);

        string proof = await ReadLine(stream, stop).ConfigureAwait(false);
        string expected = Crypt.Base64Encode(Crypt.Hmac64(challenge, secret));
        if (secret.Length != 8 || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(proof), Encoding.ASCII.GetBytes(expected)))
        {
            await Refuse(stream, "401 Unauthorized", stop).ConfigureAwait(false);
            return;
        }

        if (Settings.RequireAccountLine && !AccountLineSigned(await ReadLine(stream, stop).ConfigureAwait(false), secret))
        {
            await Refuse(stream, "403 Forbidden", stop).ConfigureAwait(false);
            return;
        }

        string subid = records.Issue(secret);
        await StreamReads.WriteLineAsync(stream, "200 " + Crypt.Base64Encode(subid), stop).ConfigureAwait(false);
        Log("login: sub-session issued");
    }

    /// <summary>True for "Base64(account):Base64(signature)" whose signature is the account's keyed digest under the secret.</summary>
    private static bool AccountLineSigned(string line, string secret)
    {
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return false;
        }

        string account = Crypt.Base64Decode(line[..colon]);
        string signature = Crypt.Base64Decode(line[(colon + 1)..].TrimEnd('\r'));
        string expected = Crypt.Hmac64(Crypt.hashKey(account), secret);
        return account != "error" && account.Length > 0
            && CryptographicOperations.FixedTimeEquals(Encoding.Latin1.GetBytes(signature), Encoding.Latin1.GetBytes(expected));
    }

    private Task<string> ReadLine(NetworkStream stream, CancellationToken stop) =>
        StreamReads.ReadLineAsync(stream, MaxLine, Settings.ReadTimeOut, stop);

    private Task Refuse(NetworkStream stream, string line, CancellationToken stop)
    {
        Log("login: refused with " + line);
        return StreamReads.WriteLineAsync(stream, line, stop);
    }
}
