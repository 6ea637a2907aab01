using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

/// <summary>
/// The collection screen's shape: a full-screen blocking backdrop, a 400x320 scroll view in the middle,
/// a viewport under it and the content under that, a grid of 12 cell buttons (3 per row, 150 tall: 600 in all,
/// so the content reaches 280 px past the viewport and the viewport's edge cuts the third row).
/// </summary>
internal sealed class ScrollScene
{
    public ScrollScene()
    {
        Ui = new UiScene();
        Backdrop = Ui.Stretch("backdrop", Ui.Root, blocks: true);
        var view = Ui.Widget("scroll", Backdrop.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 320));
        Scroll = view.SceneObject.AddComponent<ScrollView>();
        Viewport = Ui.Stretch("viewport", view.Transform);
        Content = Ui.Stretch("content", Viewport.Transform);
        Content.AnchorMax = new Vector2(1, 0); // top, stretched across
        Content.Pivot = new Vector2(0.5f, 0);
        var grid = Content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(120, 150);
        grid.Columns = 3;
        Scroll.Content = Content;
        Scroll.Viewport = Viewport;
        for (int i = 0; i < Cells.Length; i++)
        {
            Cells[i] = Ui.ButtonAt("cell" + i, Content.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
            int n = i;
            Cells[i].AddListener(() => Clicked.Add(n));
        }
        Ui.Layout();
    }

    public UiScene Ui { get; }
    public RectTransform Backdrop { get; }
    public ScrollView Scroll { get; }
    public RectTransform Viewport { get; }
    public RectTransform Content { get; }
    public Button[] Cells { get; } = new Button[12];
    public List<int> Clicked { get; } = new();

    public RectTransform Cell(int i) => Cells[i].SceneObject.GetComponent<RectTransform>()!;
}
