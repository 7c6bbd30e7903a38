using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Stacks items from the top down, each a fixed height, with <see cref="Spacing"/> between them:
/// each item becomes a child placed with its top at the running offset and its centre half its
/// height below that (its local x and z are kept). <see cref="Bounds"/> is the stack's rectangle
/// in local units, from (0, -Height) to (<see cref="Width"/>, 0). Adding, removing or moving an
/// item lays the rest out again.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    // Two lists rather than pairs so a copied layout's items point into the copy.
    private List<Transform> _items = [];
    private List<float> _heights = [];

    public float Spacing { get; set; }

    /// <summary>Space above the first item and below the last.</summary>
    public float Padding { get; set; }

    /// <summary>The width the bounds report.</summary>
    public float Width { get; set; }

    public int Count => _items.Count;

    public IReadOnlyList<Transform> Items => _items;

    /// <summary>Total height of the stack with padding (0 for an empty layout).</summary>
    public float Height => _items.Count == 0 ? 0 : 2 * Padding + _heights.Sum() + Spacing * (_items.Count - 1);

    /// <summary>The stack's rectangle in local units: x 0..Width, y -Height..0.</summary>
    public Bounds Bounds => new(new Vector3(0, -Height, 0), new Vector3(Width, 0, 0));

    /// <summary>
    /// Adds <paramref name="item"/> as a fixed-size item <paramref name="height"/> tall, at the end or
    /// at <paramref name="index"/>; an item already in the stack moves there.
    /// </summary>
    public void Add(Transform item, float height, int? index = null)
    {
        int old = _items.IndexOf(item);
        if (old >= 0)
        {
            _items.RemoveAt(old);
            _heights.RemoveAt(old);
        }
        if (item.Parent != transform)
            item.SetParent(transform, false);
        int at = Math.Clamp(index ?? _items.Count, 0, _items.Count);
        _items.Insert(at, item);
        _heights.Insert(at, Math.Max(0, height));
        Relayout();
    }

    /// <summary>Takes <paramref name="item"/> out of the stack (it stays where it is); false if it was not in it.</summary>
    public bool Remove(Transform item)
    {
        int at = _items.IndexOf(item);
        if (at < 0)
            return false;
        _items.RemoveAt(at);
        _heights.RemoveAt(at);
        Relayout();
        return true;
    }

    /// <summary>Moves an item of the stack to <paramref name="index"/>.</summary>
    public void Move(Transform item, int index)
    {
        int at = _items.IndexOf(item);
        if (at < 0)
            throw new ArgumentException($"\"{item.Name}\" is not in the layout.", nameof(item));
        float height = _heights[at];
        _items.RemoveAt(at);
        _heights.RemoveAt(at);
        int to = Math.Clamp(index, 0, _items.Count);
        _items.Insert(to, item);
        _heights.Insert(to, height);
        Relayout();
    }

    /// <summary>Empties the stack; the items stay where they are.</summary>
    public void Clear()
    {
        _items.Clear();
        _heights.Clear();
    }

    public int IndexOf(Transform item) => _items.IndexOf(item);

    /// <summary>Places every item again (after changing spacing or padding); destroyed items drop out.</summary>
    public void Relayout()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].IsDestroyed)
            {
                _items.RemoveAt(i);
                _heights.RemoveAt(i);
            }
        }
        float top = -Padding;
        for (int i = 0; i < _items.Count; i++)
        {
            var p = _items[i].LocalPosition;
            _items[i].LocalPosition = new Vector3(p.X, top - _heights[i] / 2, p.Z);
            top -= _heights[i] + Spacing;
        }
    }

    protected internal override void OnCloned() => _heights = [.. _heights];
}
