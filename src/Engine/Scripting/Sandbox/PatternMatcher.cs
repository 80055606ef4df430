/*
 * Matches one Lua pattern against one subject by recursive backtracking over raw byte pointers.
 * Reset stores the string bounds and the budget, Find then calls Match at each candidate start,
 * and Capture reads what the successful attempt recorded. Match walks simple items in a loop and
 * recurses through the expand and capture methods, which try the rest of the pattern and undo
 * their capture state when it fails. The instance keeps the pointers between these calls, so both
 * strings must stay in place until the captures are read. A leading '^' is an ordinary byte here:
 * anchoring comes only from Find's scan argument.
 */
namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Lua's pattern matcher (the same pattern language and results) with a step budget: the native
/// matcher backtracks without bound on patterns such as "a*a*a*…b", where no hook can stop it.
/// Works on the bytes of Lua strings in place; both strings end in a NUL byte, as Lua's do.
/// </summary>
internal sealed unsafe class PatternMatcher
{
    /// <summary>
    /// Sizes both capture arrays; StartCapture throws before an index could reach it.
    /// </summary>
    public const int MaxCaptures = 32;
    /// <summary>
    /// Bounds nested Match calls, and so the native stack they use: 200 may be active and the next
    /// one throws.
    /// </summary>
    private const int MaxDepth = 200;
    /// <summary>
    /// Marks a capture whose ')' has not been reached. Like Position it is negative, so neither can
    /// be mistaken for a real length, which is zero or more.
    /// </summary>
    private const long Unfinished = -1;
    private const long Position = -2;

    private byte* _srcInit;
    private byte* _srcEnd;
    private byte* _pEnd;
    /// <summary>
    /// Covers the whole search from Reset on; Find does not renew it when it moves to the next
    /// start.
    /// </summary>
    private long _budget;
    /// <summary>
    /// Only entries below Level mean anything: later ones may be left over from failed attempts or
    /// earlier searches, as Reset does not clear them.
    /// </summary>
    private readonly byte*[] _captureInit = new byte*[MaxCaptures];
    private readonly long[] _captureLength = new long[MaxCaptures];
    private long _steps;
    /// <summary>
    /// Match calls still allowed below the current one; Match takes one on entry and gives it back
    /// on a normal exit.
    /// </summary>
    private int _depth;

    /// <summary>Starts one search of <paramref name="subject"/> with a fresh budget.</summary>
    public void Reset(byte* subject, nuint subjectLength, byte* pattern, nuint patternLength, long budget)
    {
        _srcInit = subject;
        _srcEnd = subject + subjectLength;
        // ClassEnd, Match and MatchBalance judge the pattern's end by this pointer, so the pattern
        // given to Find must run up to the same end.
        _pEnd = pattern + patternLength;
        _budget = budget;
        _steps = 0;
        Level = 0;
    }

    /// <summary>Captures of the last match (0 when the pattern has none).</summary>
    public int Level { get; private set; }

    /// <summary>
    /// Tries positions from <paramref name="start"/> (every one up to the end when
    /// <paramref name="scan"/>, else only that one) and returns the first match whose end is not
    /// <paramref name="skipEnd"/>: its start and end offsets, or false.
    /// </summary>
    public bool Find(byte* pattern, long start, bool scan, long skipEnd, out long matchStart, out long matchEnd)
    {
        // The end itself is a valid start, because an empty match can succeed there. A start
        // beyond the end makes no attempt and gives false.
        for (var s = _srcInit + start; s <= _srcEnd; s++)
        {
            Step();
            // A match rejected because of skipEnd leaves its captures behind, so each attempt has
            // to start from none.
            Level = 0;
            // An exception leaves Match without restoring the depth, so the full allowance is set
            // again here.
            _depth = MaxDepth;
            var e = Match(s, pattern);
            // Rejecting the previous match's end stops an empty match right after it. With "%a*"
            // on "abc" the first match is 0 to 3; the next search starts at 3, matches empty with
            // end 3, and is refused when skipEnd is 3. Passing -1 refuses nothing.
            if (e is not null && e - _srcInit != skipEnd)
            {
                matchStart = s - _srcInit;
                matchEnd = e - _srcInit;
                return true;
            }

            if (!scan)
            {
                break;
            }
        }

        matchStart = matchEnd = 0;
        return false;
    }

    /// <summary>Capture <paramref name="i"/>: a position (offset + 1, <paramref name="isPosition"/>) or a span of the subject.</summary>
    public (long Offset, long Length) Capture(int i, out bool isPosition)
    {
        // The index must be below Level; this method does not compare the two.
        var length = _captureLength[i];
        if (length == Unfinished)
        {
            // The pattern "(a" does match "a", since Match succeeds on reaching the pattern's end
            // with the capture still open. The error appears only when that capture is read.
            throw new PatternException("unfinished capture");
        }

        isPosition = length == Position;
        // The offset is zero-based for both kinds of capture; the one-based value of a position is
        // not applied here.
        return (_captureInit[i] - _srcInit, isPosition ? 0 : length);
    }

    private void Step()
    {
        // Counts before comparing, so a budget of N allows exactly N steps and step N + 1 throws.
        if (++_steps > _budget)
        {
            throw new PatternException($"pattern too complex (more than {_budget} matching steps)");
        }
    }

    /// <summary>
    /// Returns the address just past one single-byte item (a literal, an escape or a set), where a
    /// quantifier may stand. The item must start before the pattern's end.
    /// </summary>
    private byte* ClassEnd(byte* p)
    {
        switch (*p++)
        {
            case (byte)'%':
                if (p == _pEnd)
                {
                    throw new PatternException("malformed pattern (ends with '%')");
                }

                return p + 1;
            case (byte)'[':
                if (*p == '^')
                {
                    p++;
                }

                // The body runs before ']' is tested, so a ']' directly after "[" or "[^" is a
                // member of the set: "[]]" is a complete set holding ']'. At the pattern's end the
                // test reads the closing NUL, which sends the loop round to the error.
                do
                {
                    if (p == _pEnd)
                    {
                        throw new PatternException("malformed pattern (missing ']')");
                    }

                    // An escaped byte is skipped with its '%', so the first ']' in "[%]]" does not
                    // close the set.
                    if (*p++ == '%' && p < _pEnd)
                    {
                        p++;
                    }
                }
                while (*p != ']');
                return p + 1;
            default:
                return p;
        }
    }

    /// <summary>
    /// The class letter is folded to lower case for the lookup, and an upper-case letter inverts
    /// the result: 'D' rejects '5' and accepts 'x'. The ranges are ASCII, so bytes from 128 up
    /// belong to no class and satisfy only the inverted ones.
    /// </summary>
    private static bool MatchClass(int c, int cl)
    {
        bool result;
        switch (cl | 0x20)
        {
            case 'a': result = IsAlpha(c); break;
            case 'c': result = c < 32 || c == 127; break;
            case 'd': result = c is >= '0' and <= '9'; break;
            case 'g': result = c is > 32 and < 127; break;
            case 'l': result = c is >= 'a' and <= 'z'; break;
            case 'p': result = c is > 32 and < 127 && !IsAlpha(c) && c is not (>= '0' and <= '9'); break;
            case 's': result = c is ' ' or (>= '\t' and <= '\r'); break;
            case 'u': result = c is >= 'A' and <= 'Z'; break;
            case 'w': result = IsAlpha(c) || c is >= '0' and <= '9'; break;
            case 'x': result = c is (>= '0' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F'); break;
            // An escaped byte that is no class letter stands for itself, compared in its unfolded
            // form: "%." matches only a dot.
            default: return cl == c;
        }

        return cl is >= 'A' and <= 'Z' ? !result : result;
    }

    private static bool IsAlpha(int c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z');

    /// <summary>
    /// Expects p on '[' and ec on the closing ']', which is why callers pass the item's end minus
    /// one. A hit returns sig, and running out of members returns its opposite, so one loop serves
    /// plain and negated sets.
    /// </summary>
    private static bool MatchBracketClass(int c, byte* p, byte* ec)
    {
        var sig = true;
        if (p[1] == '^')
        {
            sig = false;
            p++;
        }

        while (++p < ec)
        {
            if (*p == '%')
            {
                // An escape is consumed whole and cannot begin a range: "[%a-z]" accepts letters,
                // '-' and 'z'.
                p++;
                if (MatchClass(c, *p))
                {
                    return sig;
                }
            }
            else if (p[1] == '-' && p + 2 < ec)
            {
                // Both ends of a range are inclusive. A '-' just before the closing bracket fails
                // the bound check above and is taken literally, so "[a-]" accepts 'a' and '-'.
                p += 2;
                if (p[-2] <= c && c <= *p)
                {
                    return sig;
                }
            }
            else if (*p == c)
            {
                return sig;
            }
        }

        return !sig;
    }

    private bool SingleMatch(byte* s, byte* p, byte* ep)
    {
        // The end is found by address and not by a zero byte, so zeros inside the subject can
        // match while the terminator never does.
        if (s >= _srcEnd)
        {
            return false;
        }

        int c = *s;
        return *p switch
        {
            (byte)'.' => true,
            (byte)'%' => MatchClass(c, p[1]),
            (byte)'[' => MatchBracketClass(c, p, ep - 1),
            _ => *p == c,
        };
    }

    /// <summary>
    /// Here p points at the two delimiters after "%b". The result is the address after the closing
    /// delimiter that balances the first byte, or null.
    /// </summary>
    private byte* MatchBalance(byte* s, byte* p)
    {
        if (p >= _pEnd - 1)
        {
            throw new PatternException("malformed pattern (missing arguments to '%b')");
        }

        if (s >= _srcEnd || *s != *p)
        {
            return null;
        }

        // The opening delimiter is already matched, so the count starts at one. On "(a(b)c)" with
        // "%b()" it goes 1, 2, 1, 0 and the match ends at offset 7.
        int b = *p, e = p[1], count = 1;
        while (++s < _srcEnd)
        {
            Step();
            // The closing byte is tested first, so when both delimiters are the same byte the next
            // occurrence ends the match instead of nesting.
            if (*s == e)
            {
                if (--count == 0)
                {
                    return s + 1;
                }
            }
            else if (*s == b)
            {
                count++;
            }
        }

        return null;
    }

    private byte* MaxExpand(byte* s, byte* p, byte* ep)
    {
        long i = 0;
        // Takes the longest run first, then gives back one item at a time until the rest of the
        // pattern fits. For "a*ab" on "aaab" the run is 3, the rest fails at offset 3, then
        // succeeds at offset 2.
        while (SingleMatch(s + i, p, ep))
        {
            i++;
        }

        Step();
        // Zero is tried as well. For '+' the caller has already moved past one required item, so
        // zero here still means one repeat.
        while (i >= 0)
        {
            Step();
            var result = Match(s + i, ep + 1);
            if (result is not null)
            {
                return result;
            }

            i--;
        }

        return null;
    }

    private byte* MinExpand(byte* s, byte* p, byte* ep)
    {
        for (; ; )
        {
            Step();
            // Tries the rest of the pattern before taking another item, which yields the shortest
            // repeat: "<.->" on "<a><b>" ends after "<a>".
            var result = Match(s, ep + 1);
            if (result is not null)
            {
                return result;
            }

            if (!SingleMatch(s, p, ep))
            {
                return null;
            }

            s++;
        }
    }

    private byte* StartCapture(byte* s, byte* p, long what)
    {
        var level = Level;
        if (level >= MaxCaptures)
        {
            throw new PatternException("too many captures");
        }

        // The capture is recorded before matching goes on, because a later ')' or back-reference
        // looks it up during that nested call.
        _captureInit[level] = s;
        _captureLength[level] = what;
        Level = level + 1;
        var result = Match(s, p);
        if (result is null)
        {
            // Drops the capture so that the caller's next alternative sees the level it had
            // before.
            Level--;
        }

        return result;
    }

    private byte* EndCapture(byte* s, byte* p)
    {
        var l = CaptureToClose();
        // The length has to be set before the rest is tried, since a back-reference there needs
        // it.
        _captureLength[l] = s - _captureInit[l];
        var result = Match(s, p);
        if (result is null)
        {
            // Reopens the capture so another split can close it again. With "(a*)ab" on "aab" the
            // capture first closes with length 2, the rest fails, and it closes again with length
            // 1.
            _captureLength[l] = Unfinished;
        }

        return result;
    }

    private int CaptureToClose()
    {
        // Searches from the newest capture, so a ')' closes the innermost open one. In "(a(b)c)"
        // the first ')' closes index 1 and the second index 0; position captures are passed over
        // as already complete.
        for (var level = Level - 1; level >= 0; level--)
        {
            if (_captureLength[level] == Unfinished)
            {
                return level;
            }
        }

        throw new PatternException("invalid pattern capture");
    }

    private byte* MatchCapture(byte* s, int l)
    {
        // The argument is the digit byte from the pattern: '1' becomes index 0, while '0' becomes
        // -1 and is refused.
        l -= '1';
        if (l < 0 || l >= Level || _captureLength[l] == Unfinished)
        {
            throw new PatternException($"invalid capture index %{l + 1}");
        }

        var length = _captureLength[l];
        // The remaining length is checked first so the comparison stays within the subject. An
        // empty capture matches anywhere and consumes nothing.
        return _srcEnd - s >= length && new ReadOnlySpan<byte>(_captureInit[l], (int)length).SequenceEqual(new ReadOnlySpan<byte>(s, (int)length))
            ? s + length
            : null;
    }

    /// <summary>
    /// Matches the pattern from p at s and returns the end of the match, or null. Simple items
    /// advance both pointers within the loop; only captures, '?' and the repeats recurse, so a long
    /// literal pattern uses no extra depth.
    /// </summary>
    private byte* Match(byte* s, byte* p)
    {
        if (_depth-- == 0)
        {
            throw new PatternException("pattern too complex");
        }

        Step();
        while (p != _pEnd)
        {
            switch (*p)
            {
                case (byte)'(':
                    // "()" records the current position and needs no closing step, so matching
                    // resumes after both brackets.
                    s = p[1] == ')' ? StartCapture(s, p + 2, Position) : StartCapture(s, p + 1, Unfinished);
                    goto done;
                case (byte)')':
                    s = EndCapture(s, p + 1);
                    goto done;
                // Only a '$' in last place is an anchor; elsewhere it falls to the default case
                // and matches itself.
                case (byte)'$' when p + 1 == _pEnd:
                    s = s == _srcEnd ? s : null;
                    goto done;
                case (byte)'%' when p[1] == 'b':
                    s = MatchBalance(s, p + 2);
                    if (s is null)
                    {
                        goto done;
                    }

                    // Passes "%b" and its two delimiter bytes; MatchBalance has already checked
                    // that both exist.
                    p += 4;
                    continue;
                case (byte)'%' when p[1] == 'f':
                {
                    p += 2;
                    if (*p != '[')
                    {
                        throw new PatternException("missing '[' after '%f' in pattern");
                    }

                    var ep = ClassEnd(p);
                    // Both edges of the subject count as byte zero, so a boundary can be found
                    // there without reading before the start. "%f[%a]" on " hi" succeeds at offset
                    // 1, where the space is outside the set and 'h' is inside, and it consumes
                    // nothing.
                    int previous = s == _srcInit ? 0 : s[-1];
                    int current = s < _srcEnd ? *s : 0;
                    if (!MatchBracketClass(previous, p, ep - 1) && MatchBracketClass(current, p, ep - 1))
                    {
                        p = ep;
                        continue;
                    }

                    s = null;
                    goto done;
                }

                case (byte)'%' when p[1] is >= (byte)'0' and <= (byte)'9':
                    s = MatchCapture(s, p[1]);
                    if (s is null)
                    {
                        goto done;
                    }

                    p += 2;
                    continue;
                default:
                {
                    var ep = ClassEnd(p);
                    if (!SingleMatch(s, p, ep))
                    {
                        // The item does not match here, but these three quantifiers accept zero
                        // repeats, so matching continues after the quantifier. With '+' or no
                        // quantifier the attempt fails.
                        if (*ep is (byte)'*' or (byte)'?' or (byte)'-')
                        {
                            p = ep + 1;
                            continue;
                        }

                        s = null;
                        goto done;
                    }

                    switch (*ep)
                    {
                        case (byte)'?':
                        {
                            // Prefers taking the optional item, and goes on without it only if the
                            // rest then fails.
                            var result = Match(s + 1, ep + 1);
                            if (result is not null)
                            {
                                s = result;
                                goto done;
                            }

                            p = ep + 1;
                            continue;
                        }

                        case (byte)'+':
                            // One item is known to match, which meets the minimum, so the
                            // expansion starts after it.
                            s = MaxExpand(s + 1, p, ep);
                            goto done;
                        case (byte)'*':
                            s = MaxExpand(s, p, ep);
                            goto done;
                        case (byte)'-':
                            s = MinExpand(s, p, ep);
                            goto done;
                        // Also reached when the item ends the pattern, where ep points at the
                        // closing NUL.
                        default:
                            s++;
                            p = ep;
                            continue;
                    }
                }
            }
        }

    // Failure and success both leave through here, which keeps the depth balanced between sibling
    // attempts.
    done:
        _depth++;
        return s;
    }
}
