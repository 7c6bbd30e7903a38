using System.Numerics;
using Tolvane.Engine;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The board highlight that guides the thrower (the controller's <c>Segments</c>). Every shape is
/// drawn for the segment at the top of the board; the whole highlight turns to the segment asked
/// for. The shown shape pulses from <see cref="color0"/> to <see cref="color1"/> and back.
/// </summary>
public sealed class SegHighlight : Behaviour
{
    public GameObject? BullSeg;
    public GameObject? OuterBullSeg;
    public GameObject? DoubleSeg;
    public GameObject? SingleSeg;
    public GameObject? TrebleSeg;
    public GameObject? FullSeg;

    public Color color0 = Color.FromBytes(230, 40, 40, 170);
    public Color color1 = Color.FromBytes(40, 110, 240, 170);

    /// <summary>Seconds from one colour to the other.</summary>
    public float duration = 0.8f;

    /// <summary>The shape on show, or null.</summary>
    public GameObject? activeObj;

    private float _time;

    private IEnumerable<GameObject> Shapes =>
        new[] { BullSeg, OuterBullSeg, DoubleSeg, SingleSeg, TrebleSeg, FullSeg }.OfType<GameObject>();

    public void HighlightComponent(BoardComponent seg, int number)
    {
        clearHighlight();
        switch (seg)
        {
            case BoardComponent.ComponentDoubleBull:
                Show(BullSeg);
                return;
            case BoardComponent.ComponentBull:
                Show(OuterBullSeg);
                return;
        }
        var shape = seg switch
        {
            BoardComponent.ComponentTripleRing => TrebleSeg,
            BoardComponent.ComponentDoubleRing => DoubleSeg,
            BoardComponent.ComponentWedge => SingleSeg,
            BoardComponent.ComponentFull => FullSeg,
            _ => null,
        };
        if (shape is null)
            return;
        // Clockwise, as seen from the oche, is a negative turn about the board's axis.
        int position = Math.Max(0, IndexOf(number));
        transform.LocalEulerAngles = new Vector3(0, 0, -18f * position);
        Show(shape);
    }

    public void clearHighlight()
    {
        foreach (var shape in Shapes)
            shape.SetActive(false);
        activeObj = null;
    }

    /// <summary>The colour at <paramref name="time"/> seconds: ping-ponged between the two colours.</summary>
    public Color ColorAt(float time)
    {
        if (duration <= 0)
            return color0;
        float t = time % (2 * duration);
        if (t > duration)
            t = 2 * duration - t;
        return Color.Lerp(color0, color1, t / duration);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (activeObj?.GetComponent<MeshRenderer>()?.Material is { } material)
            material.Color = ColorAt(_time);
    }

    private void Show(GameObject? shape)
    {
        if (shape is null)
            return;
        shape.SetActive(true);
        activeObj = shape;
    }

    private static int IndexOf(int number)
    {
        var sequence = DartBoard.SegmentSequence;
        for (int i = 0; i < sequence.Count; i++)
        {
            if (sequence[i] == number)
                return i;
        }
        return -1;
    }
}
