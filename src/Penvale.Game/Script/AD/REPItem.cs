using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ads;

/// <summary>One entry of the cross-promotion list on screen: its title (drawn as plain text), its picture and its link.</summary>
public sealed class REPItem : Component
{
    public UiText? nameText;
    public RawImage? image;
    public Button? button;
    public string URL = "";

    public event Action<string>? OnClicked;

    public string EntryName
    {
        get => nameText?.Text ?? "";
        set { if (nameText is not null) { nameText.RichText = false; nameText.Text = value; } }
    }

    public Texture? Image
    {
        get => image?.Texture;
        set
        {
            if (image is null) return;
            image.Texture = value;
            // No picture yet: the place stays empty rather than a white square.
            image.Color = value is null ? new Color(1, 1, 1, 0) : Color.White;
        }
    }

    protected override void OnCreate()
    {
        button?.OnClick.AddListener(OnClick);
        if (image is not null && image.Texture is null) Image = null;
    }

    public void OnClick() => OnClicked?.Invoke(URL);
}
