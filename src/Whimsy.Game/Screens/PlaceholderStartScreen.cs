/*
 * Builds the start screen's object tree in code and wraps it as a scene definition, with no scene
 * asset behind it. Scene calls Template, which makes a new tree of nodes on each call, so callers
 * share only the constants and the title colour. Behaviour comes from the PlaceholderStartPanel on
 * the root: its Awake looks up "StartButton" and "StartButton/Label" by name and throws when the
 * button is not found. The node names in the tree, the path constants and those lookups must
 * therefore change together.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>The first screen until the real start scene arrives: the title and a start button.</summary>
public static class PlaceholderStartScreen
{
    /// <summary>The game's title as the player sees it.</summary>
    public const string Title = "奇思妙想";

    /// <summary>Path of the title text.</summary>
    public const string TitlePath = "StartScreen/Title";

    /// <summary>Path of the start button.</summary>
    public const string ButtonPath = "StartScreen/StartButton";

    /// <summary>Path of the button's label.</summary>
    public const string ButtonLabelPath = "StartScreen/StartButton/Label";

    /// <summary>Colour of the title text.</summary>
    public static readonly Color TitleColor = Color.FromHex("#3B3A6B");

    /// <summary>The scene for build index 0.</summary>
    public static SceneDefinition Scene() => SceneDefinition.FromTemplates("start", Template());

    /// <summary>The screen's object tree.</summary>
    public static ObjectTemplate Template()
    {
        // Positions are offsets from the parent, with y growing upwards. Taken about their
        // centres, the band covers y 150 to 450 (300 ± 150) and its edge strip 140 to 150 (145 ±
        // 5), so the two meet without a gap; moving or resizing one means adjusting the other.
        var root = new TemplateNode("StartScreen") { Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight) }
            .With<Image>(i => i.Color = Color.FromHex("#F6EBD9"))
            .With<PlaceholderStartPanel>()
            .Add(
                new TemplateNode("Band") { Position = new Vector2(0, 300), Size = new Vector2(CanvasCamera.DesignWidth, 300) }
                    .With<Image>(i => i.Color = Color.FromHex("#F9D77E")),
                new TemplateNode("BandEdge") { Position = new Vector2(0, 145), Size = new Vector2(CanvasCamera.DesignWidth, 10) }
                    .With<Image>(i => i.Color = Color.FromHex("#E98A3C")),
                new TemplateNode("Title") { Position = new Vector2(0, 330), Size = new Vector2(680, 180) }
                    .With<Text>(t =>
                    {
                        t.Content = Title;
                        t.FontSize = 128;
                        t.Color = TitleColor;
                    }),
                new TemplateNode("Subtitle") { Position = new Vector2(0, 180), Size = new Vector2(680, 70) }
                    .With<Text>(t =>
                    {
                        // This box covers y 145 to 215 and the title's starts at 240, which leaves
                        // 25 units between them.
                        t.Content = "Whimsy";
                        t.FontSize = 52;
                        t.Color = Color.FromHex("#8A7F73");
                    }),
                new TemplateNode("StartButton") { Position = new Vector2(0, -260), Size = new Vector2(340, 120) }
                    .With<Image>(i => i.Color = Color.FromHex("#E98A3C"))
                    .With<Button>(b => b.PressedColor = Color.FromHex("#D0D0D0"))
                    .Add(new TemplateNode("Label") { Size = new Vector2(340, 120) }
                        .With<Text>(t =>
                        {
                            // Only the initial text: the panel's click listener replaces it with
                            // PlaceholderStartPanel.ClickedLabel.
                            t.Content = "开始游戏";
                            t.FontSize = 56;
                            t.Color = Color.White;
                        })));
        return new ObjectTemplate(root, "placeholder start screen");
    }
}
