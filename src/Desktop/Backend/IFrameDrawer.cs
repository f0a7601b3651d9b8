namespace RuvevEzarKicking.Desktop.Backend;

/// <summary>Draws one frame into the window; called between BeginDrawing and EndDrawing.</summary>
internal interface IFrameDrawer
{
    void Draw(int width, int height);
}
