/*
 * Runs one login per connection as a fixed exchange of lines, after which both sides hold a shared
 * secret that is not itself sent. ServeAsync sends a challenge, swaps key parts, checks the
 * client's proof and then stores the secret through LoginRecords.Issue, where GateServer looks it
 * up by the sub-session id.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tools;

namespace KnightLane.DevServer;

/// <summary>
/// The login server's line exchange: challenge, the client's key, the server's key, the client's proof,
/// then "200 " and the Base64 sub-session id when the proof matches, otherwise an error line and a close.
/// </summary>
public sealed class LoginServer(DevServerSettings settings, LoginRecords records) : TcpServer(settings, settings.LoginPort)
{
    private const int MaxLine = 256;

    protected override async Task ServeAsync(NetworkStream stream, CancellationToken stop)
    {
        string challenge = Crypt.RandomKey();
        await StreamReads.WriteLineAsync(stream, Crypt.Base64Encode(challenge), stop).ConfigureAwait(false);

        string clientKey = Crypt.Base64Decode(await ReadLine(stream, stop).ConfigureAwait(false));
        // A key is eight characters once decoded; any other length is refused before a server key
        // is made.
        if (clientKey.Length != 8)
        {
            await Refuse(stream, "400 Bad Request", stop).ConfigureAwait(false);
            return;
        }

        string serverKey = Crypt.RandomKey();
        await StreamReads.WriteLineAsync(stream, Crypt.Base64Encode(Crypt.DhExchange(serverKey)), stop).ConfigureAwait(false);
        string secret = Crypt.DhSecret(clientKey, serverKey);

        string proof = await ReadLine(stream, stop).ConfigureAwait(false);
        // The proof is the HMAC of this connection's challenge under the shared secret, so a match
        // shows that the client derived the same one.
        string expected = Crypt.Base64Encode(Crypt.Hmac64(challenge, secret));
        if (secret.Length != 8 || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(proof), Encoding.ASCII.GetBytes(expected)))
        {
            await Refuse(stream, "401 Unauthorized", stop).ConfigureAwait(false);
            return;
        }

        // Issued only after the proof has matched, so refused clients leave no record.
        string subid = records.Issue(secret);
        await StreamReads.WriteLineAsync(stream, "200 " + Crypt.Base64Encode(subid), stop).ConfigureAwait(false);
        Log("login: sub-session issued");
    }

    private Task<string> ReadLine(NetworkStream stream, CancellationToken stop) =>
        StreamReads.ReadLineAsync(stream, MaxLine, Settings.ReadTimeOut, stop);

    private Task Refuse(NetworkStream stream, string line, CancellationToken stop)
    {
        Log("login: refused with " + line);
        return StreamReads.WriteLineAsync(stream, line, stop);
    }
}
