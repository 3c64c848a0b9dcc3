/*
 * Assembles a complete popup fixture for the popup tests. The constructor loads a small
 * translation table, builds the three views under an inactive root, wires labels, captions and the
 * loading object into the service, and only then switches the root on. Hide events from the views
 * are collected by name in Hides, so a test can act through the service and then read what closed
 * and in which order.
 */
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Game.Tests.Popups;

/// <summary>A popup service with its three views and their labels, built the way a scene holds them.</summary>
public sealed class PopupScene
{
    public const string Table = "key,en\nbtn_ok,OK\nbtn_cancel,Cancel\nbtn_close,Close\n";

    public PopupScene(bool serviceActive = true, bool useNewReference = false)
    {
        Localization.SetLanguageFile(new TextAsset("lang", Table));
        Root = new SceneObject("Popups");
        // The root stays off until every reference is assigned, so nothing below it is active in
        // the scene while half wired.
        Root.SetActive(false);
        Service = Root.AddComponent<PopupManager>();
        One = View<OneButtonPopup>("OneButton", useNewReference);
        Two = View<TwoButtonPopup>("TwoButton", useNewReference);
        Toast = View<ToastPopup>("Toast", useNewReference);
        One.confirmButton.label.Pyxo_Text = Label("OneButton/Confirm", One.SceneObject);
        One.confirmButton.fallbackTranslateKey = "btn_ok";
        Two.confirmButton.label.Pyxo_Text = Label("TwoButton/Confirm", Two.SceneObject);
        Two.confirmButton.fallbackTranslateKey = "btn_ok";
        // Confirm captions use the Pyxo_Text slot and this one the Vantor_Text slot, so the
        // two-button popup exercises both kinds of label.
        Two.cancelButton.label.Vantor_Text = Legacy("TwoButton/Cancel", Two.SceneObject);
        Two.cancelButton.fallbackTranslateKey = "btn_cancel";
        Service.oneButtonPopup = One;
        Service.twoButtonPopup = Two;
        Service.toastPopup = Toast;
        Loading = new SceneObject("Loading");
        Loading.Transform.SetParent(Root.Transform);
        Loading.SetActive(false);
        Service.loading = Loading;
        foreach (PopupBase view in new PopupBase[] { One, Two, Toast })
        {
            PopupBase v = view;
            v.onHide.AddListener(() => Hides.Add(v.SceneObject.Name));
        }

        // With serviceActive false the root is left off, and the service exists fully wired but
        // inactive.
        Root.SetActive(serviceActive);
    }

    public SceneObject Root { get; }

    public PopupManager Service { get; }

    public OneButtonPopup One { get; }

    public TwoButtonPopup Two { get; }

    public ToastPopup Toast { get; }

    public SceneObject Loading { get; }

    public List<string> Hides { get; } = new();

    /// <summary>The content of the request at the head of the queue.</summary>
    public string? Head => Service.Current?.content;

    private T View<T>(string name, bool useNewReference)
        where T : LabelledPopup, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Root.Transform);
        // The view is switched off on its own object too, so activating the root later does not
        // show it.
        o.SetActive(false);
        T view = o.AddComponent<T>();
        view.useNewReference = useNewReference;
        view.headerLabel = Label(name + "/Header", o);
        view.contentLabel = Label(name + "/Content", o);
        view.header.usePyxo = true;
        // The header record points at the same label as headerLabel, so a header lands there in
        // either mode. The content record gets its own Body label, which lets a test tell the two
        // routes apart.
        view.header.pyxoLabel = view.headerLabel;
        view.content.usePyxo = false;
        view.content.label = Legacy(name + "/Body", o);
        return view;
    }

    private static Text Legacy(string name, SceneObject parent) =>
        UIRect.Create(name, parent.Transform).SceneObject.AddComponent<Text>();

    private static RichText Label(string name, SceneObject parent)
    {
        UIRect rect = UIRect.Create(name, parent.Transform);
        return rect.SceneObject.AddComponent<RichText>();
    }
}
