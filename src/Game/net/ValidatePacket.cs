using System.Text;
using Tools;

namespace XNetWork;

/// <summary>
/// The login server's line exchange: challenge, key exchange, proof, result. Each received chunk
/// handles at most one complete line; pending text without a line feed is bounded.
/// </summary>
public sealed class ValidatePacket
{
    /// <summary>The most text kept while waiting for a line feed.</summary>
    public const int MaxPendingChars = 64 * 1024;

    private readonly ServerConnection owner;
    private readonly TcpClient client;
    private readonly Lock gate = new();
    private readonly Decoder utf8 = Encoding.UTF8.GetDecoder();
    private char[] msg = new char[256];
    private int msgLength;

    // Chars at the front of msg already known to hold no line feed: each char is looked at once.
    private int scanned;
    private int process;
    private string challenge = string.Empty;
    private string clientkey = string.Empty;

    public ValidatePacket(ServerConnection owner, TcpClient client)
    {
        this.owner = owner;
        this.client = client;
    }

    /// <summary>Login step: 0 challenge, 1 server key, 2 result, 3 done.</summary>
    public int Process => Volatile.Read(ref process);

    /// <summary>Feeds a received chunk.</summary>
    /// <exception cref="InvalidDataException">The server sent a malformed or endless line, or bytes that are not ASCII text.</exception>
    public bool WriteData(byte[] buffer, int count)
    {
        lock (gate)
        {
            Append(buffer, count);

            int end = IndexOfLineFeed();
            if (end < 0)
            {
                if (msgLength > MaxPendingChars)
                {
                    throw new InvalidDataException($"The login server sent more than {MaxPendingChars} chars without a line end.");
                }

                return true;
            }

            string line = new(msg, 0, end);
            msgLength -= end + 1;
            Array.Copy(msg, end + 1, msg, 0, msgLength);
            scanned = 0;
            if (msgLength > MaxPendingChars)
            {
                throw new InvalidDataException($"The login server sent more than {MaxPendingChars} chars without a line end.");
            }

            HandleLine(line);
            return true;
        }
    }

    private void Append(byte[] buffer, int count)
    {
        int added = utf8.GetCharCount(buffer, 0, count);
        if (msgLength + added > msg.Length)
        {
            Array.Resize(ref msg, Math.Max(msg.Length * 2, msgLength + added));
        }

        int from = msgLength;
        msgLength += utf8.GetChars(buffer, 0, count, msg, msgLength);
        if (process < 3 && Array.FindIndex(msg, from, msgLength - from, static c => c is not ('\n' or '\r' or (>= ' ' and <= '~'))) is int bad and >= 0)
        {
            // Its lines are ASCII text: anything else is not the login server speaking, so say so now, not after the silence.
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"protocol error: the login server sent a character that is not ASCII text (U+{(int)msg[bad]:X4}) in step {process}"));
        }
    }

    private int IndexOfLineFeed()
    {
        int found = Array.IndexOf(msg, '\n', scanned, msgLength - scanned);
        scanned = found < 0 ? msgLength : found;
        return found;
    }

    private void HandleLine(string line)
    {
        switch (process)
        {
            case 0:
                challenge = Crypt.Base64Decode(line);
                clientkey = Crypt.RandomKey();
                client.SendData(Crypt.Base64Encode(Crypt.DhExchange(clientkey)) + "\n");
                process = 1;
                break;
            case 1:
                owner.Handshake.Secret = Crypt.DhSecret(Crypt.Base64Decode(line), clientkey);
                client.SendData(Crypt.Base64Encode(Crypt.Hmac64(challenge, owner.Handshake.Secret)) + "\n");
                Volatile.Write(ref process, 2); // after the secret: a script that sees step 2 may sign with it
                break;
            case 2:
                if (line.Length < 3)
                {
                    throw new InvalidDataException("The login server's result line is shorter than three chars.");
                }

                if (line.StartsWith("200", StringComparison.Ordinal))
                {
                    process = 3;
                    owner.Handshake.Subid = Crypt.Base64Decode(line.Length > 4 ? line[4..] : string.Empty);
                    owner.ConnectGateServer();
                }

                break;
        }
    }
}
