using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Leaderboard;

/// <summary>One row of the leaderboard: picture, name, place and points.</summary>
public sealed class TopItemUI : Component
{
    public UiImage? Image1;
    // The row's name label, under the name the row templates bind; the object's own name stays Component.Name.
    public new TextLabel? Name;
    public TextLabel? Place;
    public TextLabel? Points;
    public TopItem? m_topItem;

    public void SetData(int id, TopItem? topItem)
    {
        m_topItem = topItem;
        if (topItem == null) return;
        // The player's row keeps its template's picture.
        if (!topItem.isPlayer && Image1 != null) Image1.Picture = topItem.sprite;
        if (Name != null) Name.Text = topItem.name;
        if (Place != null) Place.Text = (id + 1).ToString(CultureInfo.InvariantCulture);
        if (Points != null) Points.Text = topItem.points.ToString(CultureInfo.InvariantCulture);
    }
}
