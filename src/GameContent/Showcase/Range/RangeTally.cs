using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase.Range;

/// <summary>Counts the range's shots, impacts and target hits, and shows the counts on <see cref="Label"/>.</summary>
public sealed class RangeTally : Component
{
    public TextLabel? Label;

    [NotCopied]
    private bool _changed = true;

    public int Shots { get; private set; }

    public int Impacts { get; private set; }

    public int TargetHits { get; private set; }

    public string Text => $"Projectiles fired {Shots}   Impacts {Impacts}   Target hits {TargetHits}";

    public void Count(TallyKind kind)
    {
        switch (kind)
        {
            case TallyKind.Shot:
                Shots++;
                break;
            case TallyKind.Impact:
                Impacts++;
                break;
            case TallyKind.TargetHit:
                TargetHits++;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Expected a shot, an impact or a target hit.");
        }
        _changed = true;
    }

    // Once a frame at most, after everything that counts: the text is made only when a count changed.
    protected override void OnLateUpdate()
    {
        if (_changed && Label != null)
        {
            Label.Text = Text;
            _changed = false;
        }
    }
}
