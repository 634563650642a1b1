using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Items;

/// <summary>Keeps the text or picture of its object in the current language; the key is the text typed in the editor unless given.</summary>
public sealed class MultiLanguageTrigger : Component
{
    /// <summary>The key; empty: the text's content, else the picture's name.</summary>
    public string strKey = string.Empty;

    /// <summary>The object's text.</summary>
    public Text? text;

    /// <summary>The object's image.</summary>
    public Image? image;

    /// <summary>Rewrites the text and picture for the current language.</summary>
    public void ChangeLanguage()
    {
        if (IsDestroyed || MultiLanguageDataMgr.For(Engine) is not { } table) return;
        if (text is not null) text.Content = table.GetString(strKey);
        if (image is not null) image.Sprite = table.GetSprite(strKey);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        text = GetComponent<Text>();
        image = GetComponent<Image>();
        if (text is not null && strKey.Length == 0) strKey = text.Content;
        if (image?.Sprite is { } sprite && strKey.Length == 0) strKey = Path.GetFileNameWithoutExtension(sprite.Path);
        if (MultiLanguageDataMgr.For(Engine) is not { } table)
        {
            // A screen shown without the text table (a tool, a test) keeps the text typed in the editor.
            Engine.Log.LogWarning($"{SceneObject.Path}: no MultiLanguageDataMgr in the game; the text stays as written");
            return;
        }
        table.ChangeLanguageEvent += ChangeLanguage;
        ChangeLanguage();
    }
}
