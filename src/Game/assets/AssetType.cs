namespace RuvevEzarKicking.Assets;

/// <summary>Which kind of widget on the object a club colour paints.</summary>
public enum AssetType
{
    Text = 0,
    Image = 1,
}
