using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>The share button of the end and pause panels, in their top right corner: it captures the screen (as F12 does).</summary>
public static class ShareButton
{
    public const string Name = "Share_Btn";

    public static UiButton Build(Scene scene, Transform panel)
    {
        var texts = Texts.Of(scene.Core);
        var b = Widgets.Button(scene, panel, Name, texts.Get("share.button"), Theme.ShareButton, () => takeScreenshot.Of(scene.Core)?.ShareScreenshot(),
            fontSize: 18f, radius: 14f, labelColor: Theme.Cream, pad: GamepadButton.North);
        b.Place(new Vector2(1f, 0f), new Vector2(-106f, 12f), new Vector2(94f, 38f));
        return b;
    }
}
