/*
 * Draws elements at random, evenly or in proportion to weights. A reset fills two parallel lists,
 * where index i of the bounds belongs to index i of the elements, and sets the flag that tells Get
 * which way to draw. Weighted draws find the interval between neighbouring bounds that holds a
 * random number. Resets must come before Get, which otherwise gives the default.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>
/// Picks elements by weight. The weights are kept as cumulative upper bounds in [0, 1]; the last
/// bound is exactly 1.
/// </summary>
public sealed class Randomizer<T>
{
    private readonly List<float> _probabilityBounds = new();
    private readonly List<T> _elements = new();
    /// <summary>
    /// Set only by the reset without weights; equal weights passed explicitly still go through the
    /// bounds.
    /// </summary>
    private bool _isEven;

    public Randomizer() { }

    /// <summary>
    /// Rejected weights are logged, not thrown, and leave the randomizer empty.
    /// </summary>
    public Randomizer(IList<T> elements, IList<float> probabilities) => ResetElements(elements, probabilities);

    public Randomizer(IList<T> elements, IList<int> probabilities) => ResetElements(elements, probabilities);

    /// <summary>
    /// A live view, so a later reset changes what earlier callers hold.
    /// </summary>
    public IReadOnlyList<T> Elements => _elements;

    /// <summary>The cumulative bounds.</summary>
    public IReadOnlyList<float> Probabilities => _probabilityBounds;

    /// <summary>All elements equally likely.</summary>
    public void ResetElements(IList<T> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        _elements.Clear();
        _probabilityBounds.Clear();
        for (int i = 0; i < elements.Count; i++)
        {
            _elements.Add(elements[i]);
            // Get skips these bounds while _isEven is set; they serve Probabilities.
            _probabilityBounds.Add(i == elements.Count - 1 ? 1f : (i + 1f) / elements.Count);
        }
        _isEven = true;
    }

    public void ResetElements(IList<T> elements, IList<int> probabilities)
    {
        ArgumentNullException.ThrowIfNull(probabilities);
        var weights = new float[probabilities.Count];
        for (int i = 0; i < weights.Length; i++) weights[i] = probabilities[i];
        ResetElements(elements, weights);
    }

    /// <summary>Weighted elements; on mismatched counts (or weights that are not a positive sum) nothing changes.</summary>
    public void ResetElements(IList<T> elements, IList<float> probabilities)
    {
        ArgumentNullException.ThrowIfNull(elements);
        ArgumentNullException.ThrowIfNull(probabilities);
        if (elements.Count != probabilities.Count)
        {
            LDebug.LogError("Randomizer", "Count of probabilities should be equal to count of elements");
            return;
        }
        float sum = 0;
        for (int i = 0; i < probabilities.Count; i++)
        {
            // The negated comparison also catches NaN, and the NaN sum then fails the check below.
            if (!(probabilities[i] >= 0) || float.IsInfinity(probabilities[i])) { sum = float.NaN; break; }
            sum += probabilities[i];
        }
        // Two empty lists pass and clear the randomizer.
        if (elements.Count > 0 && !(sum > 0))
        {
            LDebug.LogError("Randomizer", "Probabilities should be non-negative with a positive sum");
            return;
        }
        _elements.Clear();
        _probabilityBounds.Clear();
        int count = elements.Count;
        for (int i = 0; i < count; i++)
        {
            _elements.Add(elements[i]);
            // Weights 1 and 3 give bounds 0.25 and 1; pinning the last avoids rounding drift.
            float bound = i == count - 1 ? 1f : i == 0 ? probabilities[0] / sum : _probabilityBounds[i - 1] + probabilities[i] / sum;
            _probabilityBounds.Add(bound);
        }
        _isEven = false;
    }

    /// <summary>A drawn element; the default for an empty randomizer.</summary>
    public T? Get()
    {
        int count = _elements.Count;
        if (count == 0) return default;
        // A single element returns without advancing the random generator.
        if (count == 1) return _elements[0];
        if (_isEven) return _elements[Rand.Range(0, count)];
        float r = Rand.Value;
        // With bounds 0.25 and 1, 0.1 gives the first element and 0.6 the second; exactly 0.25
        // falls through to the last loop.
        if (r < _probabilityBounds[0]) return _elements[0];
        for (int i = 0; i < count - 1; i++)
            if (_probabilityBounds[i] < r && r <= _probabilityBounds[i + 1]) return _elements[i + 1];
        // A draw landing exactly on a lower bound (0, or the first bound): the first element with weight at that bound.
        for (int i = 0; i < count; i++)
        {
            // With bounds 0, 0.5, 1 and a draw of 0, the zero-width first element is skipped and
            // the second returned.
            float lower = i == 0 ? 0f : _probabilityBounds[i - 1];
            if (r <= _probabilityBounds[i] && _probabilityBounds[i] > lower) return _elements[i];
        }
        LDebug.LogError("Randomizer", "Code should never run here");
        return default;
    }
}
