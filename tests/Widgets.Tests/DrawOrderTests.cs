using Engine;

namespace Widgets.Tests;

/// <summary>
/// After depth changes, additions and removals the panel draws its widgets in the order of a full stable sort:
/// by depth, equal depths in the order the hierarchy meets them.
/// </summary>
[Collection("Engine")]
public class DrawOrderTests : IDisposable
{
    readonly UiWorld _w = new();
    readonly List<UISprite> _sprites = new();
    public void Dispose() => _w.Dispose();

    // Forty widgets at depths 0..3 in turn, so every depth has ties spread over the hierarchy.
    const int Count = 40;
    static int StartDepth(int i) => i * 3 % 4;

    /// <summary>
    /// Changes made in one frame, comma-separated: "7=2" sets widget 7's depth to 2, "+1@5" adds a widget of
    /// depth 1 as the root's sixth child, "-7" deactivates widget 7, "x7" destroys it, "*" gives every
    /// widget a new depth.
    /// </summary>
    [Theory]
    [InlineData("1=3")]                 // raised over its ties
    [InlineData("6=0")]                 // lowered under everything
    [InlineData("2=3")]                 // to the depth of the neighbour before it: placed after it by hierarchy
    [InlineData("2=1")]                 // to the depth of the neighbour after it: placed before it
    [InlineData("0=0")]                 // set to the depth it has
    [InlineData("39=-1")]               // the last one met goes first
    [InlineData("1=3,5=0,7=9,20=2")]    // several in one frame
    [InlineData("3=9,3=-1")]            // one widget twice in one frame
    [InlineData("4=5,4=0")]             // raised and back again
    [InlineData("10=1,11=1,12=1")]      // neighbours to one depth
    [InlineData("+1@3,2=0")]            // added in the frame of a change
    [InlineData("-5,1=2")]              // deactivated in the frame of a change
    [InlineData("-3,3=0")]              // the deactivated one's depth changed too
    [InlineData("x8,9=0")]              // destroyed in the frame of a change
    [InlineData("*")]                   // more changes than are put back one by one
    public void A_frame_after_depth_changes_draws_in_the_full_sorts_order(string changes)
    {
        for (int i = 0; i < Count; i++)
            _sprites.Add(_w.AddWidget<UISprite>("w" + i, i % 10 * 20f, i / 10 * 20f, 10, 10, StartDepth(i)));
        _w.Frame();
        _w.Frame();
        Assert.Equal(FullSort(), DrawOrder());

        Apply(changes);
        _w.Frame();
        Assert.Equal(FullSort(), DrawOrder());

        // The frame after keeps it, and a later change starts from it.
        _w.Frame();
        Assert.Equal(FullSort(), DrawOrder());
        _sprites[Count / 2].depth = 1;
        _w.Frame();
        Assert.Equal(FullSort(), DrawOrder());
    }

    void Apply(string changes)
    {
        foreach (var change in changes.Split(','))
        {
            switch (change[0])
            {
                case '*':
                    for (int i = 0; i < _sprites.Count; i++) _sprites[i].depth = i * 5 % 3;
                    break;
                case '+':
                    var parts = change[1..].Split('@');
                    var added = _w.AddWidget<UISprite>("added" + _sprites.Count, -200f, 0f, 10, 10, int.Parse(parts[0]));
                    added.Transform.SetSiblingIndex(int.Parse(parts[1]));
                    _sprites.Add(added);
                    break;
                case '-':
                    _sprites[int.Parse(change[1..])].GameObject.SetActive(false);
                    break;
                case 'x':
                    GameObject.Destroy(_sprites[int.Parse(change[1..])].GameObject);
                    break;
                default:
                    var (index, depth) = (change.Split('=')[0], change.Split('=')[1]);
                    _sprites[int.Parse(index)].depth = int.Parse(depth);
                    break;
            }
        }
    }

    /// <summary>The names of the widgets in the order the panel draws them.</summary>
    List<string> DrawOrder() => _w.Panel.widgets.Select(s => s.GameObject.Name).ToList();

    /// <summary>The active widgets in hierarchy order, stably sorted by depth.</summary>
    List<string> FullSort() => Enumerable.Range(0, _w.Root.Transform.ChildCount)
        .Select(i => _w.Root.Transform.GetChild(i).GameObject)
        .Where(go => go.ActiveSelf && go.GetComponent<UISprite>() != null)
        .Select(go => go.GetComponent<UISprite>()!)
        .OrderBy(s => s.depth)
        .Select(s => s.GameObject.Name)
        .ToList();
}
