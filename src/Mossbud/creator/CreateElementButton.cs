using System.Globalization;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The button of one catalogue element in the creator's lists (a base, a colour, a decoration or a
/// decoration colour set): it draws the element on its children and is named after it. The list
/// that makes the button binds its click.
/// </summary>
public sealed class CreateElementButton : Component
{
    public const string NONE_LABEL = "None";

    public CreateElement? createElement;
    /// <summary>Position in its list's display order; -1 until a list places it.</summary>
    public int index = -1;

    public CreateElementProto? Proto => createElement as CreateElementProto;
    public CreateElementDeco? Deco => createElement as CreateElementDeco;
    public CreateElementColor? Color => createElement as CreateElementColor;
    public CreateElementDecoColor? DecoColor => createElement as CreateElementDecoColor;

    /// <summary>Binds the element and draws it by its kind.</summary>
    public void SetElementData(CreateElement element, string namePrefix)
    {
        switch (element)
        {
            case CreateElementColor c:
                SetProtoColorData(c, namePrefix);
                return;
            case CreateElementDecoColor d:
                SetDecoColorData(d, namePrefix);
                return;
            case CreateElementProto or CreateElementDeco:
                createElement = element;
                element.buttonImage ??= CreatorArt.ElementIcon(element);
                if (Child<UiImage>("Image") is { } image)
                {
                    image.sprite = element.buttonImage;
                    image.gameObject.SetActive(element.buttonImage is not null);
                }
                if (Child<Text>("Text") is { } text) text.text = element.buttonLabel;
                SetName(namePrefix, GameUtils.ReplaceNewlinesWithSpaces(element.buttonLabel));
                return;
            default:
                throw new ArgumentException("Invalid element type: " + element.name);
        }
    }

    /// <summary>A slime colour: the empty colour's mark, or the bottle filled with the colour.</summary>
    public void SetProtoColorData(CreateElementColor element, string namePrefix)
    {
        createElement = element;
        bool none = element.name == NONE_LABEL;
        ChildObject("ColorNone")?.SetActive(none);
        ChildObject("ColorBottle")?.SetActive(!none);
        ChildObject("Color")?.SetActive(!none);
        var sprites = ColorSpritesOf(element.colorType);
        if (Child<UiImage>("ColorBottle") is { } bottle) bottle.sprite = sprites.container;
        if (Child<UiImage>("Color") is { } fill)
        {
            fill.sprite = sprites.fill;
            fill.color = element.buttonColor;
        }
        if (Child<Text>("Text") is { } text) text.text = element.buttonLabel;
        SetName(namePrefix, element.name);
    }

    /// <summary>A decoration colour set: its three colours on "Color0" to "Color2".</summary>
    public void SetDecoColorData(CreateElementDecoColor element, string namePrefix)
    {
        createElement = element;
        if (element.colors.Count != 3) throw new ArgumentException("Unfamiliar number of colors in CreateColorData");
        for (int i = 0; i < 3; i++)
            if (Child<UiImage>("Color" + i.ToString(CultureInfo.InvariantCulture)) is { } img) img.color = element.colors[i];
        SetName(namePrefix, element.name);
    }

    /// <summary>Shows or hides the direct child "TutorialBG" when there is one.</summary>
    public bool ShowTutorialBG
    {
        set => GameUtils.FindChildByName(transform, "TutorialBG")?.gameObject.SetActive(value);
    }

    /// <summary>The bottle and fill sprites of a colour type: the gallery's when it is there, else the creator's own.</summary>
    public static ColorSprites ColorSpritesOf(ProtoColorType type)
    {
        if (SlimeGallery.Instance.IsAlive()) return SlimeGallery.Instance!.GetColorSprite(type);
        return type switch
        {
            ProtoColorType.Normal => new ColorSprites { container = CreatorArt.Get("bottle"), fill = CreatorArt.Get("bottle_fill") },
            ProtoColorType.EyeShadow => new ColorSprites { container = CreatorArt.Get("shadow_pot"), fill = CreatorArt.Get("shadow_pot_fill") },
            _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Undefined proto color type: {0}", type)),
        };
    }

    void SetName(string prefix, string suffix)
    {
        if (!string.IsNullOrEmpty(prefix)) gameObject.Name = prefix + "-" + suffix;
    }

    GameObject? ChildObject(string name) => GameUtils.FindDeepChild(gameObject, name);

    T? Child<T>(string name) where T : Component => ChildObject(name)?.GetComponent<T>();
}
