using System.Numerics;

namespace Fipple.Engine.Audio;

/// <summary>
/// Estimates the fundamental of a window of mono samples with the YIN method (cumulative mean normalised
/// difference, absolute threshold), refined below one sample twice: by a parabola through the difference
/// function at the chosen lag, then again at a whole number of periods (up to twelve, as many as the window
/// holds), which divides the remaining error by that number. The newest samples of the window are compared
/// with earlier ones, so the estimate describes the end of the window (<see cref="PitchReading.Span"/>). Only periods within the configured range are searched, so
/// the octave is the one the range allows. The silence gate follows the input's measured noise floor (and
/// asks soft windows for clearer periodicity) instead of a fixed level, so a quiet player is heard while
/// silence, noise and hum give no tone. Successive readings of one input keep the note they hold: where a
/// room's reverberation sounds the note before under the next one an octave away, the octave follows the
/// note that is growing, not the one dying away. Works in fixed buffers: detecting allocates nothing.
/// </summary>
public sealed class YinPitchDetector
{
    /// <summary>Samples in one analysis window.</summary>
    public const int WindowLength = 2048;

    // The difference function compares the last Integration samples with the run a lag earlier, so lags up
    // to WindowLength - Integration fit. Integration is as short as the lowest searched pitch allows (some
    // two of its periods, and one and a quarter while a note is new): a tone is recognised as soon as that
    // many of its samples came in.
    private const int LongestIntegration = 1024, ShortestIntegration = 384;
    private const double PeriodsIntegrated = 2.0, NewPeriodsIntegrated = 1.25;
    private const int NewReadings = 3;
    private int _settledIntegration = LongestIntegration, _newIntegration = LongestIntegration, _sameReadings;
    private const int LongestLag = WindowLength - ShortestIntegration - 2;
    private int Integration = LongestIntegration;
    private int LagLimit => WindowLength - Integration - 2;
    private const int MostPeriods = 12;

    private readonly float[] _difference = new float[LongestLag + 2];
    private readonly float[] _normalised = new float[LongestLag + 2];
    private int _minLag, _maxLag;

    /// <summary>A detector for <paramref name="sampleRate"/> that searches fundamentals between the two
    /// frequencies.</summary>
    public YinPitchDetector(int sampleRate, double lowestHz, double highestHz)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        SetRange(lowestHz, highestHz);
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Lowest fundamental searched, in hertz.</summary>
    public double LowestHz { get; private set; }

    /// <summary>Highest fundamental searched, in hertz.</summary>
    public double HighestHz { get; private set; }

    /// <summary>Largest aperiodicity still taken as a tone; breath noise and silence stay above it.</summary>
    public double Threshold { get; set; } = 0.15;

    /// <summary>RMS level below which a window counts as silence, whatever the noise around it (-74 dBFS).</summary>
    public float SilenceLevel { get; set; } = 0.0002f;

    /// <summary>The input's noise floor as measured so far: the RMS level of the recent windows that held no
    /// tone, followed up and down over some tenths of a second (0 before the first).</summary>
    public float NoiseFloor { get; private set; }

    /// <summary>How far above <see cref="NoiseFloor"/> a window must be to be heard as a tone.</summary>
    public float NoiseMargin { get; set; } = 2f;

    /// <summary>Below this RMS level (-54 dBFS) a tone must be clearly periodic, twice as clearly as
    /// <see cref="Threshold"/> asks, to be taken: a soft note is, the noise of a quiet room is not.</summary>
    public float SoftLevel { get; set; } = 0.002f;

    /// <summary>Forgets the measured noise floor (for a new input).</summary>
    public void ResetNoiseFloor()
    {
        NoiseFloor = 0;
        _noiseRun = 0;
    }

    // How far each unvoiced window moves the floor towards its level, down and up; and the aperiodicity
    // from which a window is noise rather than a tone that was not clear enough.
    private const float FloorFall = 0.3f, FloorRise = 0.05f, NoiseLike = 0.5f;
    private const int NoiseRun = 8;
    private int _noiseRun;

    /// <summary>Samples of the newest part of the window that a reading of a held note compares (as few as
    /// the lowest searched pitch allows, up to half the window); the first readings of a note compare
    /// fewer.</summary>
    public int IntegrationLength => _settledIntegration;

    /// <summary>Changes the searched range (clamped to what a window can hold); allocates nothing.</summary>
    public void SetRange(double lowestHz, double highestHz)
    {
        if (!(lowestHz > 0) || !(highestHz > lowestHz)) throw new ArgumentOutOfRangeException(nameof(lowestHz), "The range needs 0 < lowest < highest.");
        _minLag = Math.Max(2, (int)Math.Floor(SampleRate / highestHz));
        int longestPeriod = (int)Math.Ceiling(SampleRate / lowestHz);
        _settledIntegration = Math.Clamp((int)Math.Ceiling(PeriodsIntegrated * longestPeriod / 64.0) * 64, ShortestIntegration, LongestIntegration);
        _newIntegration = Math.Clamp((int)Math.Ceiling(NewPeriodsIntegrated * longestPeriod / 64.0) * 64, ShortestIntegration, LongestIntegration);
        Integration = _settledIntegration;
        _maxLag = Math.Min((WindowLength - LongestIntegration - 2) / 2, longestPeriod);
        if (_maxLag <= _minLag + 1) throw new ArgumentOutOfRangeException(nameof(highestHz), "The range is too narrow or too low for the window.");
        LowestHz = (double)SampleRate / _maxLag;
        HighestHz = (double)SampleRate / _minLag;
        _heldLag = 0;
    }

    /// <summary>The pitch of the <see cref="WindowLength"/> samples given (a longer span uses its last ones).</summary>
    public PitchReading Detect(ReadOnlySpan<float> window)
    {
        if (window.Length < WindowLength) throw new ArgumentException($"A window is {WindowLength} samples.", nameof(window));
        var x = window[^WindowLength..];

        // A note just begun (or none yet) is read over fewer of the newest samples, so that it is named as
        // soon as its first periods are in; a held note over the full span, which reads its octave and
        // pitch more surely.
        Integration = _heldLag > 0 && _sameReadings >= NewReadings ? _settledIntegration : _newIntegration;
        float level = Rms(x);
        if (float.IsNaN(level)) return PitchReading.None(1, level);
        if (level < Math.Max(SilenceLevel, NoiseFloor * NoiseMargin)) return Unvoiced(1, level);

        // YIN: d(tau), then d'(tau) = d(tau) * tau / sum of d(1..tau).
        var d = _difference;
        var dn = _normalised;
        int top = _maxLag + 1;
        d[0] = 0;
        dn[0] = 1;
        double running = 0;
        for (int tau = 1; tau <= top; tau++)
        {
            float value = Difference(x, tau);
            d[tau] = value;
            running += value;
            dn[tau] = running > 0 ? (float)(value * tau / running) : 1f;
        }

        int best = -1;
        double threshold = level < SoftLevel ? Threshold / 2 : Threshold;
        for (int tau = _minLag; tau <= _maxLag; tau++)
        {
            if (dn[tau] >= threshold) continue;
            while (tau + 1 <= _maxLag && dn[tau + 1] < dn[tau]) tau++;
            best = tau;
            break;
        }
        if (best < 0)
        {
            float lowest = 1;
            for (int tau = _minLag; tau <= _maxLag; tau++) lowest = Math.Min(lowest, dn[tau]);
            return Unvoiced(lowest, level);
        }

        _noiseRun = 0;
        // A new attack: the newest samples markedly louder than those just before them.
        if (Energy(x[^OnsetBlock..]) > OnsetRise * Energy(x.Slice(x.Length - 2 * OnsetBlock, OnsetBlock))) _sinceOnset = 0;
        else if (_sinceOnset < int.MaxValue) _sinceOnset++;
        _energy = Energy(x[^Integration..]) / Integration;
        _beforeLag = -1;
        best = ChooseOctave(x, best, threshold);
        double period = best + Vertex(d[best - 1], d[best], d[best + 1]);
        var (refined, span) = RefineOverPeriods(x, period);
        return new PitchReading(SampleRate / refined, dn[best], level, span);
    }

    // In a reverberant room the tail of one note sounds under the next, and a window holding two notes an
    // octave apart is periodic at the lower one's period whichever of them is being played; the plain
    // search then reads the note that is dying away. Between an octave pair, the upper lag's aperiodicity
    // (about twice the lower note's share of the sound) tells which of the two is growing: falling well
    // below what it was while the lower note was held, the upper note is coming in; rising well above its
    // lowest while the upper one was held, with the lower lag far more periodic, the lower note. The held
    // note is kept until the other one grows, and a note that is neither is taken as the search found it.
    private int ChooseOctave(ReadOnlySpan<float> x, int best, double threshold)
    {
        int held = _heldLag;
        int chosen = best;
        if (held > 0)
        {
            bool same = Near(best, held);
            int half = held / 2 >= _minLag ? MinimumNear(held / 2) : -1;
            int twice = 2 * held <= _maxLag ? MinimumNear(2 * held) : -1;
            if (half > 0 && (Near(best, half) || same && _normalised[half] < UpperTone))
                chosen = LowerHeld(x, half, same ? best : MinimumNear(held), threshold);
            else if (twice > 0 && (Near(best, twice) || same))
                chosen = UpperHeld(x, same ? best : MinimumNear(held), twice);
        }
        // An upper note that came after one other than the note an octave below it: what sounds of that
        // lower note, periodic and with odd harmonics of its own, is no room's tail but the note itself with
        // a strong second harmonic.
        if (2 * chosen <= _maxLag && !(held > 0 && Near(2 * chosen, held)))
        {
            int before = held > 0 && Near(chosen, held) ? _noteBefore : _lastLag;
            int lower = MinimumNear(2 * chosen);
            if (!(before > 0 && Near(2 * chosen, before)) && _normalised[lower] < threshold && OddAndEven(chosen).Odd > OddShare * _energy)
                chosen = lower;
        }
        if (!(_lastLag > 0 && Near(chosen, _lastLag))) _noteBefore = _lastLag;
        _lastLag = chosen;
        bool stays = held > 0 && Near(chosen, held);
        _sameReadings = stays ? _sameReadings + 1 : 0;
        bool octave = held > 0 && (Near(chosen, 2 * held) || Near(2 * chosen, held));
        if (!stays && !octave || _sinceOnset == 0) _trialFailed = false;
        float halfNow = held > 0 && held / 2 >= _minLag ? _normalised[MinimumNear(held / 2)] : float.NaN;
        _upperFalls = stays && halfNow < _dnAtHalf - OctaveTrend ? _upperFalls + 1 : 0;
        float atHeld = _normalised[chosen], atHalf = chosen / 2 >= _minLag ? _normalised[MinimumNear(chosen / 2)] : float.NaN;
        if (!stays) _halfPeak = atHalf;
        else if (atHalf > _halfPeak) _halfPeak = atHalf;
        _heldTrough = stays ? Math.Min(_heldTrough, atHeld) : atHeld;
        if (chosen / 2 >= _minLag)
        {
            var (odd, even) = OddAndEven(MinimumNear(chosen / 2));
            _oddPeak = stays ? Math.Max(odd, _oddPeak * OddDecay) : odd;
            _evenHeld = stays ? _evenHeld + (even - _evenHeld) * EvenFollow : even;
        }
        else _oddPeak = _evenHeld = float.NaN;
        if (2 * chosen <= _maxLag)
        {
            float odd = OddAndEven(chosen).Odd;
            _oddLow = stays ? Math.Min(odd, _oddLow) : odd;
        }
        else _oddLow = float.NaN;
        _heldLag = chosen;
        _dnAtHalf = atHalf;
        _dnAtHeld = atHeld;
        return chosen;
    }

    // The lower note was held: the upper one takes over when the search finds it and the lower is not the
    // one growing, or when its aperiodicity falls to well under what it was while the lower note sounded.
    private int LowerHeld(ReadOnlySpan<float> x, int upper, int lower, double threshold)
    {
        float du = _normalised[upper], dl = _normalised[lower];
        bool falling = du < _dnAtHalf - OctaveTrend, rising = du > _dnAtHalf + OctaveTrend;
        // The lower note's odd harmonics are what the upper note lacks: half their energy gone while the
        // rest grew, the lower note stopped and what sounds of it is the room.
        var (odd, even) = OddAndEven(upper);
        bool oddFell = odd < OddFall * _oddPeak;
        // Taken outright, an upper note is on no trial (one left from an earlier pair would end it).
        if (oddFell && du < OddUpper && even > EvenGrowth * _evenHeld && even > odd * EvenOverOdd || du < threshold && !(rising && dl < du / 3))
        {
            _trial = 0;
            return upper;
        }
        // Coming in: shortly after an attack, or falling reading after reading (unless that was tried on
        // this pair already and the upper note never became clear); either way with the upper note's sound
        // grown just now if the held note itself came with the latest attack, since the room then colours
        // that new note rather than bringing another.
        bool heldIsNew = _sameReadings <= (long)_sinceOnset + 2;
        bool coming = falling && (_sinceOnset <= OnsetReadings && EvenArrived(x, upper) || _upperFalls >= SteadyFalls - 1 && !_trialFailed && (!heldIsNew || EvenArrived(x, upper)));
        if (!coming || !(du < UpperTone) || !(du < UpperFall * _halfPeak)) return lower;
        _trial = TrialReadings;
        _trialFrom = du;
        _trialOdd = odd;
        return upper;
    }

    // The upper note was held: the lower one takes over when the upper lag's aperiodicity rises well above
    // its lowest with the lower lag far clearer, or the upper lag is no tone at all any more.
    private int UpperHeld(ReadOnlySpan<float> x, int upper, int lower)
    {
        float du = _normalised[upper], dl = _normalised[lower];
        bool falling = du < _dnAtHeld - OctaveTrend;
        // An upper note taken while it came in must go on growing until it is a clear tone, or the lower one
        // returns.
        if (du < OctaveClear) _trial = 0;
        else if (_trial > 0 && --_trial == 0)
        {
            float odd = OddAndEven(upper).Odd;
            if (!(du < _trialFrom - OctaveTrend) && !(odd < TrialFade * _trialOdd))
            {
                _trialFailed = true;
                return lower;
            }
            _trial = TrialReadings;
            _trialFrom = du;
            _trialOdd = odd;
        }
        // The lower note comes in with odd harmonics of its own; while they have not grown (the room's
        // tail of the note before only fades), a less periodic upper lag is the upper note's level falling.
        bool oddGrew = !(OddAndEven(upper).Odd <= OddRise * _oddLow);
        // Either way the lower note's odd harmonics must have grown just now: a room's tail can outlast an
        // upper note that the room itself muffles, without growing.
        if (du > 3 * _heldTrough + LowerRise && dl < du / 3 && oddGrew && OddArrived(x, upper)) return lower;
        return du > (_trial > 0 ? UpperTone : NoUpper) && !falling && (_trial > 0 || OddArrived(x, upper)) ? lower : upper;
    }

    // Whether the lower note's odd harmonics (what a lag of the upper note's period does not repeat) grew
    // sharply over the last Lookback samples: a lower note coming in, not the tail of one fading or a room's
    // slow swing.
    private bool OddArrived(ReadOnlySpan<float> x, int upper)
    {
        float odd = _difference[upper] / 4;
        var (before, energyBefore) = Before(x, upper);
        return odd > OddGrowth * Math.Max(before, AnchorFloor * energyBefore);
    }

    // Whether the sound periodic at the upper lag doubled over the last Lookback samples while the lower
    // note's odd harmonics did not grow: an upper note coming in, not a held low note's harmonics swinging
    // with the room.
    private bool EvenArrived(ReadOnlySpan<float> x, int upper)
    {
        float odd = _difference[upper] / 4, energy = _energy * Integration;
        var (oddBefore, energyBefore) = Before(x, upper);
        float even = energy - odd, evenBefore = energyBefore - oddBefore;
        return even > EvenRise * Math.Max(evenBefore, AnchorFloor * energyBefore) && odd < OddKept * oddBefore;
    }

    // The odd harmonics' energy at the upper lag and the whole energy over the span Lookback samples
    // earlier, worked out once per analysis however many checks ask.
    private (float Odd, float Energy) Before(ReadOnlySpan<float> x, int upper)
    {
        if (_beforeLag != upper)
        {
            _beforeLag = upper;
            _before = (Difference(x, upper, Lookback) / 4, Energy(x.Slice(x.Length - Lookback - Integration, Integration)));
        }
        return _before;
    }

    private int _beforeLag = -1;
    private (float Odd, float Energy) _before;

    private const float EvenRise = 2f, OddKept = 1.1f;
    private const int Lookback = 512;
    private const float OddGrowth = 2f, AnchorFloor = 0.01f;

    // The energy (summed over the compared samples) of the lower note's odd harmonics, which a lag of half
    // its period doubles in the difference, and of the rest, periodic at that half period.
    private (float Odd, float Even) OddAndEven(int upper)
    {
        float odd = _difference[upper] / 4 / Integration;
        return (odd, Math.Max(0, _energy - odd));
    }

    // While the lower note is held, the peak of its odd harmonics' energy (fading by OddDecay a reading)
    // and the rest's energy followed by EvenFollow a reading; a leap up leaves under OddFall of that peak
    // while the rest grows EvenGrowth times and outweighs EvenOverOdd of the odd part, and the upper lag's
    // aperiodicity is under OddUpper.
    private const float OddDecay = 0.98f, EvenFollow = 0.1f, OddFall = 0.6f, EvenGrowth = 2f, EvenOverOdd = 0.5f;
    private const float OddUpper = 0.7f;
    // The share of the sound that odd harmonics of the lower note must hold for it to be the one played;
    // the last lag read (kept through silence) and the note read before the current one.
    private const float OddShare = 0.1f;
    // An upper note on trial also holds while the lower note's odd harmonics fade under TrialFade of what
    // they were at the trial's start (in a room the upper note's own level swings, and its period with it).
    private const float TrialFade = 0.8f;
    private float _trialOdd;
    private int _lastLag, _noteBefore;
    // While the upper note is held, the lowest energy of the odd harmonics of the note below, which must
    // grow OddRise times before the upper lag's rising aperiodicity counts for the lower note.
    private const float OddRise = 2f;
    private float _oddLow = float.NaN;
    private float _energy, _oddPeak = float.NaN, _evenHeld = float.NaN;

    private static bool Near(int lag, int other) => Math.Abs(lag - other) <= Math.Max(2, other / 32);

    // The lag of the lowest aperiodicity within 3 % of lag (kept inside the searched range).
    private int MinimumNear(int lag)
    {
        int reach = Math.Max(2, lag / 32);
        int from = Math.Max(_minLag, lag - reach), to = Math.Min(_maxLag, lag + reach);
        int at = Math.Clamp(lag, _minLag, _maxLag);
        for (int tau = from; tau <= to; tau++)
            if (_normalised[tau] < _normalised[at]) at = tau;
        return at;
    }

    // Below UpperTone an upper lag can be a note coming in, shortly after an attack, once it has fallen
    // under UpperFall of its peak. OctaveTrend is the change between readings that counts as a trend;
    // LowerRise how far above twice its lowest the held upper lag must rise for the lower note; above
    // NoUpper the upper lag holds no tone.
    private const float UpperTone = 1.2f, UpperFall = 0.5f, OctaveTrend = 0.04f, LowerRise = 0.1f, NoUpper = 1.0f;
    private int _heldLag;
    // An attack is the newest OnsetBlock samples holding OnsetRise times the energy of the block before;
    // it counts for OnsetReadings readings.
    private const int OnsetBlock = 256, OnsetReadings = 6;
    private const float OnsetRise = 1.6f;
    private int _sinceOnset = int.MaxValue;
    // Readings in a row in which the held note's upper lag grew more periodic, and how many make a trend.
    private int _upperFalls;
    // Readings left for an upper note taken while coming in to become clear (under OctaveClear), and
    // whether one failed to on the current pair.
    private int _trial;
    private float _trialFrom;
    private bool _trialFailed;
    private const int TrialReadings = 8;
    private const float OctaveClear = 0.5f;
    private const int SteadyFalls = 3;
    private float _dnAtHeld = float.NaN, _dnAtHalf = float.NaN, _halfPeak = float.NaN, _heldTrough = float.NaN;

    // A window without a tone is the input's noise: the floor follows it down at once, and up slowly, only
    // once several windows in a row were far from periodic (not the change between two notes, nor the
    // breathy moment of one).
    private PitchReading Unvoiced(float aperiodicity, float level)
    {
        _heldLag = 0;
        _noiseRun = aperiodicity >= NoiseLike ? _noiseRun + 1 : 0;
        if (level < NoiseFloor) NoiseFloor += (level - NoiseFloor) * FloorFall;
        else if (_noiseRun >= NoiseRun) NoiseFloor += (level - NoiseFloor) * FloorRise;
        return PitchReading.None(aperiodicity, level);
    }

    // The dip of d at k periods is as sharp as at one, so the same sub-sample error there is k times smaller
    // per period. The dip is looked for near k times the first estimate, as far as a pitch gliding by 40
    // cents across the window moves it but less than half a period (k is kept small enough for that); if
    // it is not found inside that reach, the first estimate stands.
    private (double Period, int Span) RefineOverPeriods(ReadOnlySpan<float> x, double period)
    {
        int single = Integration + (int)Math.Ceiling(period);
        int k = Math.Min(MostPeriods, (int)(LagLimit / period));
        if (k < 2) return (period, single);
        double centre = k * period;
        int reach = Math.Min(Math.Max(2, (int)Math.Ceiling(0.025 * centre)), (int)(period / 2) - 1);
        int from = (int)Math.Round(centre) - reach, to = (int)Math.Round(centre) + reach;
        if (reach < 1 || from < 2 || to + 1 > LagLimit + 1) return (period, single);

        int at = from;
        float lowest = float.MaxValue;
        for (int lag = from; lag <= to; lag++)
        {
            float value = Difference(x, lag);
            if (value < lowest) { lowest = value; at = lag; }
        }
        if (at == from || at == to) return (period, single);
        double refined = at + Vertex(Difference(x, at - 1), lowest, Difference(x, at + 1));
        return (refined / k, Integration + at + 1);
    }

    // Offset of the vertex of the parabola through three equally spaced values, within half a step.
    private static double Vertex(double left, double middle, double right)
    {
        double curve = left - 2 * middle + right;
        if (curve <= 0) return 0;
        return Math.Clamp(0.5 * (left - right) / curve, -0.5, 0.5);
    }

    private float Difference(ReadOnlySpan<float> x, int lag, int before = 0)
    {
        var a = x.Slice(x.Length - before - Integration, Integration);
        var b = x.Slice(x.Length - before - Integration - lag, Integration);
        int width = Vector<float>.Count;
        var sum = Vector<float>.Zero;
        int i = 0;
        for (; i <= Integration - width; i += width)
        {
            var delta = new Vector<float>(a[i..]) - new Vector<float>(b[i..]);
            sum += delta * delta;
        }
        float total = Vector.Sum(sum);
        for (; i < Integration; i++)
        {
            float delta = a[i] - b[i];
            total += delta * delta;
        }
        return total;
    }

    private static float Energy(ReadOnlySpan<float> x)
    {
        int width = Vector<float>.Count;
        var sum = Vector<float>.Zero;
        int i = 0;
        for (; i <= x.Length - width; i += width)
        {
            var v = new Vector<float>(x[i..]);
            sum += v * v;
        }
        float total = Vector.Sum(sum);
        for (; i < x.Length; i++) total += x[i] * x[i];
        return total;
    }

    private static float Rms(ReadOnlySpan<float> x) => MathF.Sqrt(Energy(x) / x.Length);
}
