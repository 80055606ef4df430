using System.Text;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Scripting;
using KnightLane.Game.Tests.Script;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The transport-safe Base64 form against a separate Base64 codec, over generated texts and generated garbage.</summary>
public sealed class Base64FormReferenceTests
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    /// <summary>Standard Base64 of the UTF-8 bytes, then "+" and "/" written as the two words.</summary>
    private static string ModelEncode(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder();
        for (int i = 0; i < bytes.Length; i += 3)
        {
            int n = Math.Min(3, bytes.Length - i);
            int group = bytes[i] << 16 | (n > 1 ? bytes[i + 1] << 8 : 0) | (n > 2 ? bytes[i + 2] : 0);
            for (int k = 0; k < 4; k++)
            {
                sb.Append(k <= n ? Alphabet[(group >> (18 - 6 * k)) & 63] : '=');
            }
        }

        return sb.ToString().Replace("+", "mingganzhifua").Replace("/", "mingganzhifub");
    }

    /// <summary>
    /// The words put back ("mingganzhifua" first), then a Base64 decoder that, like the platform's standard one,
    /// skips white space and ignores the unused low bits of the last group; null when the text is not Base64.
    /// </summary>
    private static string? ModelDecode(string value)
    {
        string text = value.Replace("mingganzhifua", "+").Replace("mingganzhifub", "/");
        string s = string.Concat(text.Where(c => c is not (' ' or '\t' or '\r' or '\n')));
        if (s.Length % 4 != 0)
        {
            return null;
        }

        int pad = s.EndsWith("==", StringComparison.Ordinal) ? 2 : s.EndsWith('=') ? 1 : 0;
        var bytes = new List<byte>();
        for (int i = 0; i < s.Length; i += 4)
        {
            int group = 0;
            bool last = i + 4 == s.Length;
            for (int k = 0; k < 4; k++)
            {
                char c = s[i + k];
                int v = Alphabet.IndexOf(c);
                bool padding = last && k >= 4 - pad;
                if (padding ? c != '=' : v < 0)
                {
                    return null;
                }

                group = group << 6 | (padding ? 0 : v);
            }

            int n = last ? 3 - pad : 3;
            for (int k = 0; k < n; k++)
            {
                bytes.Add((byte)(group >> (16 - 8 * k)));
            }
        }

        return Encoding.UTF8.GetString([.. bytes]);
    }

    [Fact]
    public void Encode_and_decode_match_the_model_over_generated_texts()
    {
        // ASCII (with the characters whose Base64 holds "+" and "/"), CJK, symbols and characters outside the basic plane.
        string[] pieces = ["a", "Z", "~", "?", ">", "<", " ", "\n", "0", "中", "文", "ñ", "€", "Ω", "😀", "𝄞", "\u0100", "\uFFFD"];
        var random = new Random(64);
        var tools = new ToolManager();
        var mismatches = new List<string>();
        for (int i = 0; i < 3000; i++)
        {
            string text = string.Concat(Enumerable.Range(0, random.Next(0, 24)).Select(_ => pieces[random.Next(pieces.Length)]));
            string expected = ModelEncode(text), encoded = tools.Base64Encode(text);
            string decoded = tools.Base64Decode(encoded);
            if (expected != encoded || decoded != text || !encoded.All(c => char.IsAsciiLetterOrDigit(c) || c == '='))
            {
                mismatches.Add($"\"{text}\": model {expected}, encoded {encoded}, decoded \"{decoded}\"");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
    }

    [Fact]
    public void Decoding_generated_text_accepts_and_rejects_as_the_model_does()
    {
        // Pieces of Base64, padding, the two words and their near misses, white space and characters outside the alphabet.
        string[] pieces = ["QQ", "QUJD", "5Lit", "=", "==", "mingganzhifua", "mingganzhifub", "mingganzhifu", "a", "b", "A", "+", "/", " ", "\n", "*", "-", "_", "中"];
        var random = new Random(65);
        var tools = new ToolManager();
        var mismatches = new List<string>();
        int accepted = 0;
        for (int i = 0; i < 5000; i++)
        {
            string value = string.Concat(Enumerable.Range(0, random.Next(0, 8)).Select(_ => pieces[random.Next(pieces.Length)]));
            string? expected = ModelDecode(value);
            string? actual;
            try
            {
                actual = tools.Base64Decode(value);
            }
            catch (FormatException)
            {
                actual = null;
            }

            accepted += actual is null ? 0 : 1;
            if (expected != actual)
            {
                mismatches.Add($"\"{value}\": model {expected ?? "(error)"}, decoded {actual ?? "(error)"}");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
        Assert.InRange(accepted, 100, 4900); // the generator reaches both outcomes
    }

    /// <summary>A script's texts are UTF-8 bytes: encoding them gives the model's form, decoding gives the same bytes back.</summary>
    [Fact]
    public void Scripts_get_their_own_bytes_back_over_generated_texts()
    {
        string[] pieces = ["a", "~", "?", ">", " ", "é", "ñ", "ü", "°", "中", "文", "€", "😀"];
        var random = new Random(66);
        var texts = Enumerable.Range(0, 300)
            .Select(_ => string.Concat(Enumerable.Range(0, random.Next(0, 12)).Select(_ => pieces[random.Next(pieces.Length)])))
            .Append("é~?").Append("café").ToArray();
        using var s = new ScriptScene();
        var holder = new SceneObject("tools");
        holder.AddComponent<ToolManager>();
        s.Scene.Attach(holder);
        var script = s.Add<LuaBehaviour>("coder", """
            function code(text)
                local T = Native.ToolManager.Instance
                local encoded = T:Base64Encode(text)
                local decoded = T:Base64Decode(encoded)
                return encoded, decoded == text, #decoded
            end
            """);
        var code = (LuaFunction)script.scriptEnv!["code"]!;
        var mismatches = new List<string>();
        foreach (string text in texts)
        {
            object?[] result = code.Call(new object?[] { LuaBytes.FromLua(Encoding.UTF8.GetBytes(text)) }); // as a script holds it
            if ((string?)result[0] != ModelEncode(text) || result[1] is not true)
            {
                mismatches.Add($"\"{text}\" ({Encoding.UTF8.GetByteCount(text)} bytes): model {ModelEncode(text)}, encoded {result[0]}, same bytes back {result[1]} ({result[2]} bytes)");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
        Assert.Empty(s.Errors);
    }
}
