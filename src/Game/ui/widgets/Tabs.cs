using Platform;
using Platform.UI;

namespace Norva.Utilities
{
    /// <summary>A tab of a highlight-style strip: it recolours its caption and background and reports select, enter, exit and deselect.</summary>
    public class TabButton : Component, IPointerEnterHandler, IPointerClickHandler, IPointerExitHandler
    {
        public bool highLightTab1;
        public bool highLightText = true;
        public Color clrNormalText = new(0f, 0f, 0f, 1f);
        public Color32 clrHighLightText = new(13, 142, 252, 255);
        public bool highLightBG;
        public Color clrNormalBG = Color.White;
        public Color clrHighLightBG = new(0f, 0f, 0f, 0f);
        public Text? _txtBtn;
        public TabGroup? _group;
        public Image? _backGround;
        public SceneEvent onSelect = new();
        public SceneEvent onEnter = new();
        public SceneEvent onExit = new();
        public SceneEvent onDeselect = new();

        /// <summary>The caption: the one set, else the first legacy text among this object and its children.</summary>
        public Text? Caption => _txtBtn.IsAlive() ? _txtBtn : _txtBtn = GetComponentInChildren<Text>(true);

        /// <summary>The strip: the one set, else the first group among this object and its parents.</summary>
        public TabGroup? Group => _group.IsAlive() ? _group : _group = GetComponentInParent<TabGroup>(true);

        /// <summary>The background: the one set, else the image on this object.</summary>
        public Image? Background => _backGround.IsAlive() ? _backGround : _backGround = GetComponent<Image>();

        protected override void Start()
        {
            TabGroup? group = Group;
            if (highLightTab1 && group?.tabButtons is { Length: > 0 } buttons && ReferenceEquals(buttons[0], this))
            {
                HighLight();
            }
        }

        public virtual void OnPointerEnter(PointerEventData eventData)
        {
            onEnter.Invoke();
            Group?.OnTabEnter(this);
        }

        public virtual void OnPointerClick(PointerEventData eventData)
        {
            onSelect.Invoke();
            Group?.OnTabSelected(this);
            HighLight();
        }

        public virtual void OnPointerExit(PointerEventData eventData)
        {
            ResetButton();
            onExit.Invoke();
            Group?.OnTabExit(this);
        }

        /// <summary>Gives every button of the strip this button's normal caption and background looks.</summary>
        public void ResethighLightBtn()
        {
            TabButton?[]? buttons = Group?.tabButtons;
            if (buttons == null)
            {
                return;
            }

            foreach (TabButton? button in buttons)
            {
                if (!button.IsAlive())
                {
                    continue;
                }

                if (highLightText && button!.Caption is { } caption)
                {
                    caption.Color = clrNormalText;
                    caption.FontStyle = FontStyle.Normal;
                }

                if (highLightBG && button!.Background is { } background)
                {
                    background.Color = clrNormalBG;
                }
            }
        }

        public void OnDeselect() => onDeselect.Invoke();

        /// <summary>Shows this button highlighted without selecting it.</summary>
        public void DisplayForceSelect() => HighLight();

        /// <summary>For derived buttons: called when the pointer leaves.</summary>
        public virtual void ResetButton()
        {
        }

        private void HighLight()
        {
            ResethighLightBtn();
            if (highLightText && Caption is { } caption)
            {
                caption.Color = clrHighLightText;
                caption.FontStyle = FontStyle.Bold;
            }

            if (highLightBG && Background is { } background)
            {
                background.Color = clrHighLightBG;
            }
        }
    }

    /// <summary>A highlight-style tab strip: it remembers the entered, clicked and left tabs and relays their events.</summary>
    public class TabGroup : Component
    {
        public TabButton?[]? tabButtons;
        public SceneEvent onSelect = new();
        public SceneEvent onEnter = new();
        public SceneEvent onExit = new();
        public TabButton? currentTab;
        public TabButton? selectedTab;
        public TabButton? exitedTab;

        public void OnTabSelected(TabButton btn)
        {
            // The earlier selection hears its deselect first, even when it is clicked again.
            if (selectedTab.IsAlive())
            {
                selectedTab!.OnDeselect();
            }

            selectedTab = btn;
            onSelect.Invoke();
        }

        public void OnTabEnter(TabButton btn)
        {
            currentTab = btn;
            onEnter.Invoke();
        }

        public void OnTabExit(TabButton btn)
        {
            onExit.Invoke();
            exitedTab = btn;
        }

        public void ResetButtons()
        {
            if (tabButtons == null)
            {
                return;
            }

            foreach (TabButton? button in tabButtons)
            {
                if (button.IsAlive())
                {
                    button!.ResetButton();
                }
            }
        }
    }
}

namespace Norva.Lib.UI
{
    /// <summary>A tab of an index-style strip: its button reports the tab's index when clicked.</summary>
    public class TabButton : Component
    {
        public Button? btnTab;
        public int tabIndex;
        public Action<int>? onTabClicked;

        public int TabIndex
        {
            get => tabIndex;
            set => tabIndex = value;
        }

        protected override void Start()
        {
            if (btnTab.IsAlive())
            {
                btnTab!.OnClick.AddListener(OnButtonClicked);
            }
        }

        public void SetOnTabClicked(Action<int>? callback) => onTabClicked = callback;

        /// <summary>Whether the tab can be clicked; the shown tab cannot.</summary>
        public virtual void SetActiveTab(bool isActive)
        {
            if (btnTab.IsAlive())
            {
                btnTab!.Interactable = isActive;
            }
        }

        private void OnButtonClicked() => onTabClicked?.Invoke(tabIndex);
    }

    /// <summary>An index-style tab strip: the shown tab's button is not clickable, and a change reports the new index.</summary>
    public class TabControl : Component
    {
        public TabButton?[]? tabButtons;
        public SceneEvent<int> onTabChanged = new();
        public int curTabIndex;

        public int CurTabIndex => curTabIndex;

        protected override void Start()
        {
            if (tabButtons == null)
            {
                return;
            }

            foreach (TabButton? button in tabButtons)
            {
                if (button.IsAlive())
                {
                    button!.SetOnTabClicked(OnTabButtonClicked);
                }
            }
        }

        /// <summary>Makes every tab clickable.</summary>
        public virtual void Init()
        {
            if (tabButtons == null)
            {
                return;
            }

            foreach (TabButton? button in tabButtons)
            {
                if (button.IsAlive())
                {
                    button!.SetActiveTab(true);
                }
            }
        }

        public virtual void OnTabButtonClicked(int index)
        {
            ChangeTab(index);
            onTabChanged.Invoke(index);
        }

        /// <summary>For derived controls: changes the tab and reports it.</summary>
        public void SelectTab(int index)
        {
            ChangeTab(index);
            onTabChanged.Invoke(index);
        }

        /// <summary>Changes the tab without reporting it.</summary>
        public void ForceSelectTab(int index) => ChangeTab(index);

        public virtual void ChangeTab(int index)
        {
            if (tabButtons != null)
            {
                foreach (TabButton? button in tabButtons)
                {
                    if (!button.IsAlive())
                    {
                        continue;
                    }

                    if (button!.tabIndex == index)
                    {
                        button.SetActiveTab(false);
                    }
                    else if (button.tabIndex == curTabIndex)
                    {
                        button.SetActiveTab(true);
                    }
                }
            }

            curTabIndex = index;
        }
    }
}
