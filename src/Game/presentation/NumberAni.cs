using System.Collections;
using System.Globalization;
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Tweens;
using KnightLane.Engine.UI;

/// <summary>
/// Shows an integer as a row of single-digit text slots (units digit first) and counts it to a new value in
/// ticks, rolling each changed digit in from below (counting up) or above (counting down).
/// </summary>
public class NumberAni : Component
{
    /// <summary>Logged by <see cref="Init"/> when a slot list is empty.</summary>
    public const string NoSlotsMessage = "[JumpingNumberTextComponent] 还未设置Text组件!";

    /// <summary>Called when a change reaches its end value.</summary>
    public Action? OnComplete;

    private readonly List<Text> _numbers = [];
    private readonly List<Text> _unactiveNumbers = [];
    private readonly List<Tween> _tweener = [];
    private float _duration = 1.5f;
    private float _rollingDuration = 0.05f;
    private int _speed;
    private float _delay = 0.008f;
    private Vector2 _numberSize;
    private int _curNumber;
    private int _fromNumber;
    private int _toNumber;
    private bool _isJumping;
    private float _different;
    private Routine? counting;

    /// <summary>Seconds a whole change should take.</summary>
    public float duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>The end value of the running (or last) change; setting another value counts to it from the value shown.</summary>
    public int number
    {
        get => _toNumber;
        set
        {
            if (value != _toNumber)
            {
                Change(_curNumber, value);
            }
        }
    }

    /// <summary>End minus start of the running change.</summary>
    public float different => _different;

    internal int CurrentNumber => _curNumber;

    internal int Speed => _speed;

    internal bool IsJumping => _isJumping;

    internal Vector2 NumberSize => _numberSize;

    /// <summary>The visible digit slots, units first.</summary>
    internal IReadOnlyList<Text> Slots => _numbers;

    /// <summary>Appends the object's text as the next visible digit slot.</summary>
    public void AddNumber(SceneObject obj) => _numbers.Add(TextOf(obj, nameof(AddNumber)));

    /// <summary>Appends the object's text as the next spare slot, the incoming digit of a roll.</summary>
    public void AddUnactiveNumber(SceneObject obj) => _unactiveNumbers.Add(TextOf(obj, nameof(AddUnactiveNumber)));

    /// <summary>Takes the slot size from the first visible slot; logs and does nothing while a slot list is empty.</summary>
    public void Init()
    {
        if (_numbers.Count == 0 || _unactiveNumbers.Count == 0)
        {
            Log.Info(NoSlotsMessage);
            return;
        }

        _numberSize = _numbers[0].RectTransform.SizeDelta;
    }

    /// <summary>
    /// Counts from <paramref name="from"/> to <paramref name="to"/>. The same change again does nothing; a change that
    /// starts at the running change's end and goes the same way continues from the value shown, keeping the old start.
    /// </summary>
    public void Change(int from, int to)
    {
        if (_isJumping && from == _fromNumber && to == _toNumber)
        {
            return;
        }

        long step = (long)to - from; // in 64 bits: a change across most of the int range does not wrap
        bool continuing = from == _toNumber && ((step >= 1 && _different > 0) || (step < 0 && _different < 0));
        if (_isJumping && continuing)
        {
            from = _fromNumber;
        }
        else
        {
            _curNumber = _fromNumber = from;
        }

        _toNumber = to;
        _different = (long)to - from;
        _speed = (int)MathF.Ceiling(_different / (_duration * (1 / _rollingDuration)));
        if (_speed == 0)
        {
            _speed = _different > 0 ? 1 : -1;
        }

        SetNumber(_curNumber, false);
        _isJumping = true;
        StopRoutine(counting);
        counting = StartRoutine(Count());
    }

    /// <summary>Shows <paramref name="v"/>; with <paramref name="isTween"/> every changed digit rolls in.</summary>
    public void SetNumber(int v, bool isTween)
    {
        string digits = v.ToString(CultureInfo.InvariantCulture);
        if (!isTween)
        {
            for (int i = 0; i < _numbers.Count; i++)
            {
                _numbers[i].text = DigitAt(digits, i);
            }

            return;
        }

        foreach (Tween running in _tweener)
        {
            running.Complete();
        }

        _tweener.Clear();
        int slots = Math.Min(_numbers.Count, _unactiveNumbers.Count);
        for (int i = 0; i < slots; i++)
        {
            Text visible = _numbers[i], spare = _unactiveNumbers[i];
            spare.text = DigitAt(digits, i);
            var spareRect = spare.RectTransform;
            spareRect.AnchoredPosition = new Vector2(spareRect.AnchoredPosition.X, _speed > 0 ? -_numberSize.Y : _numberSize.Y);
            visible.RectTransform.AnchoredPosition = new Vector2(spareRect.AnchoredPosition.X, 0);
            if (spare.text != visible.text)
            {
                RollDigit(visible, _speed > 0 ? _numberSize.Y : -_numberSize.Y, _delay * i);
                RollDigit(spare, 0, _delay * i);
                _numbers[i] = spare;
                _unactiveNumbers[i] = visible;
            }
        }
    }

    /// <summary>Moves the text's anchored y to <paramref name="endValue"/> over what is left of a rolling tick after the delay.</summary>
    public void RollDigit(Text text, float endValue, float delay)
    {
        ArgumentNullException.ThrowIfNull(text);
        float seconds = MathF.Max(0f, _rollingDuration - delay); // slots far up the row would get a negative time
        _tweener.Add(text.RectTransform.AnchorPosYTo(endValue, seconds).SetDelay(delay));
    }

    /// <summary>Counts from 1 to 923451, to try the component out.</summary>
    public void TestChange() => Change(1, 923451);

    private static string DigitAt(string digits, int slot) =>
        slot < digits.Length ? digits[digits.Length - 1 - slot].ToString() : "0";

    private static Text TextOf(SceneObject obj, string operation) =>
        (EngineObject.IsAlive(obj) ? obj.GetComponent<Text>() : null)
        ?? throw new InvalidOperationException($"{operation}: '{obj?.Name ?? "nil"}' has no Text component");

    /// <summary>One tick at once, then one every rolling duration, until the end value is shown.</summary>
    private IEnumerator Count()
    {
        while (true)
        {
            // A tick past the end of the int range would wrap around and never reach the end value.
            long next = (long)_curNumber + _speed;
            _curNumber = (int)(_speed > 0 ? Math.Min(next, _toNumber) : Math.Max(next, _toNumber));
            SetNumber(_curNumber, true);
            if (_curNumber == _toNumber)
            {
                _isJumping = false;
                OnComplete?.Invoke();
                yield break;
            }

            yield return new WaitForSeconds(_rollingDuration);
        }
    }
}
