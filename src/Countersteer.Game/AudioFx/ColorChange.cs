/*
 * Each press of the key starts a routine that blends the image from the colour at colorID to the
 * one after it, frame by frame, and then advances colorID.
 */
using System.Collections;
using System.Globalization;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.AudioFx;

/// <summary>On the key "c", fades an image from one colour of the list to the next over one second.</summary>
public sealed class ColorChange : Component
{
    public Color[] fadeColors = Array.Empty<Color>();
    public UiImage? fadeimage;
    public int colorID;

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown("c")) return;
        World.Log.Write(colorID.ToString(CultureInfo.InvariantCulture));
        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        float timer = 0f;
        while (timer < 1f)
        {
            timer += World.Time.DeltaTime;
            if (fadeimage != null && colorID + 1 < fadeColors.Length)
                fadeimage.Color = Color.Lerp(fadeColors[colorID], fadeColors[colorID + 1], timer / 1f);
            yield return null;
        }
        // The index runs 0, 1, 2, 3 and back to 0 whatever the list's length; without a next
        // colour the second passes unchanged.
        colorID = colorID < 3 ? colorID + 1 : 0;
    }
}
