using Engine.Ui;

/// <summary>Opens and closes the icon menu, swapping it with the result overlay canvas.</summary>
public sealed class MenuButton : Component
{
    public SceneObject? iconsCanvas;
    public SceneObject? tavitrackCanvas;
    public Sprite? menuOpenImage;
    public Sprite? menuClosedImage;
    public UiImage? buttonImage;

    private bool _menuIsOpen;

    public bool MenuIsOpen
    {
        get => _menuIsOpen;
        set => _menuIsOpen = value;
    }

    public override void Start()
    {
        buttonImage = FaceImage();
        if (buttonImage is not null)
        {
            buttonImage.Sprite = menuClosedImage;
        }

        MenuIsOpen = false;
    }

    public void ToggleIconsMenu()
    {
        MenuIsOpen = !MenuIsOpen;
        ShowFace(MenuIsOpen ? menuOpenImage : menuClosedImage);
        iconsCanvas?.SetActive(MenuIsOpen);
        tavitrackCanvas?.SetActive(!MenuIsOpen);
    }

    public void CloseMenu()
    {
        MenuIsOpen = false;
        ShowFace(menuClosedImage);
        iconsCanvas?.SetActive(false);
    }

    public void CloseMenuAndShowTaviTrackCanvas()
    {
        CloseMenu();
        tavitrackCanvas?.SetActive(true);
    }

    // The switchboard may close the menu while the button still sleeps on an inactive object, before its start.
    private void ShowFace(Sprite? face)
    {
        buttonImage ??= FaceImage();
        if (buttonImage is not null)
        {
            buttonImage.Sprite = face;
        }
    }

    private UiImage? FaceImage() =>
        IsAttached && SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<UiImage>() : null;
}
