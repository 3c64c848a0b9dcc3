/*
 * Turns a scroll view into a pager that comes to rest on whole pages. Init, run by Start or by an
 * earlier caller, reads the scroll view and its content, and SetPagePositions fills the list of
 * content positions that jumps, glides and the nearest-page search index by page. The drag
 * handlers only measure the gesture and pick a target; LerpToPage stores that target, and Update
 * moves the content towards it frame by frame. The current page therefore changes when a glide
 * starts, while the icons follow whichever page is nearest during the motion. Update also reports
 * page changes by comparing the current page with the last one reported.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Norva.Utilities
{
    /// <summary>
    /// Pages a scroll view: each child of the content is one page, a release glides to the nearest page, and a
    /// short fast swipe turns one page. Optional buttons turn pages and icons show the current one.
    /// </summary>
    [StartOrder(-100)]
    public class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int startingPage;
        public float fastSwipeThresholdTime = 0.3f;
        public int fastSwipeThresholdDistance = 100;
        public float decelerationRate = 10f;
        public SceneObject? prevButton;
        public SceneObject? nextButton;
        public Sprite? unselectedPage;
        public Sprite? selectedPage;
        public Transform? pageSelectionIcons;

        /// <summary>
        /// The view's length along the paging axis, cut to a whole number; a swipe this long or
        /// longer is not treated as a one-page flick.
        /// </summary>
        private int _fastSwipeThresholdMaxLimit;
        private ScrollRect? _scrollRectComponent;
        private UIRect? _scrollRectRect;
        private UIRect? _container;
        private bool _horizontal;
        private int _pageCount;
        private int _currentPage;
        /// <summary>
        /// The page last reported through OnCurrentPageChange; it trails _currentPage until the
        /// next Update.
        /// </summary>
        private int _prevCurrentPage;
        private bool _lerp;
        private Vector2 _lerpTo;
        /// <summary>
        /// Content positions, not page positions: entry i is the negated position of page i, so
        /// moving the content there centres that page.
        /// </summary>
        private readonly List<Vector2> _pagePositions = new();
        /// <summary>
        /// False from the start of a drag until its first OnDrag, which uses that to record where
        /// and when the gesture began.
        /// </summary>
        private bool _dragging;
        private float _timeStamp;
        private Vector2 _startPosition;
        private bool _showPageSelection;
        /// <summary>
        /// The page whose icon now shows the selected sprite, or -1 when none has been painted
        /// since the icons were collected.
        /// </summary>
        private int _previousPageSelectionIndex;
        private readonly List<Image?> _pageSelectionImages = new();
        private bool isInit;

        /// <summary>Raised with the page a glide heads for.</summary>
        public event Action<int>? OnLerpPage;

        /// <summary>Raised, once per frame at most, with the previous and the current page after the page changed.</summary>
        public event Action<int, int>? OnCurrentPageChange;

        public bool IsLerping => _lerp;

        public int PageCount => _pageCount;

        protected override void Start() => Init();

        /// <summary>Sets the paging up once: page positions, the start page, the icons and the buttons.</summary>
        public void Init()
        {
            // Start may come after an explicit Init; without this guard the buttons would get
            // their listeners twice and turn two pages per click.
            if (isInit)
            {
                return;
            }

            _scrollRectComponent = GetComponent<ScrollRect>();
            _scrollRectRect = GetComponent<UIRect>();
            _container = _scrollRectComponent?.Content;
            if (_scrollRectComponent == null || _scrollRectRect == null || !_container.IsAlive())
            {
                Log.Error("A paged scroll view needs a scroll view with a content rectangle on its object.", this);
                return;
            }

            // Set only after the components were found, so a failed attempt can be repeated and
            // Update stays idle until one succeeds.
            isInit = true;
            // Counted once. Children added later are not paged, because the positions, clamps and
            // icon check all use this number.
            _pageCount = _container!.Transform.ChildCount;
            // Taken before the start page is applied, so a start page other than 0 is reported by
            // the first Update, for example as 0 to 2, while a start on page 0 raises nothing.
            _prevCurrentPage = _currentPage;
            if (_scrollRectComponent.Horizontal && !_scrollRectComponent.Vertical)
            {
                _horizontal = true;
            }
            else if (!_scrollRectComponent.Horizontal && _scrollRectComponent.Vertical)
            {
                _horizontal = false;
            }
            else
            {
                Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
                _horizontal = true;
            }

            _lerp = false;
            // Positions must exist before SetPage indexes them, and SetPage leaves the icons
            // alone, so the start page's icon is painted separately below.
            SetPagePositions();
            SetPage(startingPage);
            InitPageSelection();
            if (_showPageSelection)
            {
                SetPageSelection(_currentPage);
            }

            nextButton?.GetComponent<Button>()?.OnClick.AddListener(NextScreen);
            prevButton?.GetComponent<Button>()?.OnClick.AddListener(PreviousScreen);
        }

        /// <summary>Lays the pages side by side, one view apart, and notes the content position that shows each.</summary>
        public void SetPagePositions()
        {
            if (_container == null || _scrollRectRect == null)
            {
                return;
            }

            Vector2 view = _scrollRectRect.Rect.Size;
            // The fraction is dropped, so pages lie a whole number of units apart: a view 750.6
            // wide gives a spacing of 750.
            int size = (int)(_horizontal ? view.X : view.Y);
            _fastSwipeThresholdMaxLimit = size;
            var contentSize = _horizontal ? new Vector2(size * _pageCount, 0f) : new Vector2(0f, size * _pageCount);
            _container.SizeDelta = contentSize;
            // Half the content size is not a page's resting position; a caller laying out again
            // must choose a page afterwards, as Init does with SetPage.
            _container.AnchoredPosition = contentSize / 2f;
            _pagePositions.Clear();
            for (int i = 0; i < _pageCount; i++)
            {
                UIRect? page = _container.Transform.GetChild(i).SceneObject.GetComponent<UIRect>();
                // Positions count from the content's centre. With three pages of 100, horizontal
                // pages lie at -100, 0 and 100, and vertical ones at 100, 0 and -100, so page 0 is
                // leftmost or topmost. The stored content positions are the opposite: 100, 0, -100
                // and -100, 0, 100.
                Vector2 position = _horizontal
                    ? new Vector2(size / 2f - contentSize.X / 2f + i * size, 0f)
                    : new Vector2(0f, contentSize.Y / 2f - size / 2f - i * size);
                if (page != null)
                {
                    page.AnchoredPosition = position;
                }

                _pagePositions.Add(-position);
            }
        }

        /// <summary>Jumps to a page (clamped to the pages there are); without pages it does nothing.</summary>
        public void SetPage(int page)
        {
            if (_pageCount == 0 || _container == null)
            {
                return;
            }

            page = Math.Clamp(page, 0, _pageCount - 1);
            _container.AnchoredPosition = _pagePositions[page];
            _currentPage = page;
        }

        /// <summary>Glides to a page (clamped to the pages there are); without pages it does nothing.</summary>
        public void LerpToPage(int page)
        {
            if (_pageCount == 0)
            {
                return;
            }

            page = Math.Clamp(page, 0, _pageCount - 1);
            _lerpTo = _pagePositions[page];
            _lerp = true;
            // The page counts as current from the start of the glide, so a second press of a
            // button during the motion advances from the target rather than from where the content
            // is.
            _currentPage = page;
            // Raised even when the target is already the current page, as when a short slow drag
            // springs back.
            OnLerpPage?.Invoke(page);
        }

        /// <summary>
        /// On the last page the clamp in LerpToPage turns this into a glide back to the same page;
        /// PreviousScreen does likewise on page 0.
        /// </summary>
        public void NextScreen() => LerpToPage(_currentPage + 1);

        public void PreviousScreen() => LerpToPage(_currentPage - 1);

        public int GetCurrentPage() => _currentPage;

        /// <summary>The page whose position is nearest the content's; the current page when there are none.</summary>
        public int GetNearestPage()
        {
            if (_pageCount == 0 || _container == null)
            {
                return _currentPage;
            }

            Vector2 at = _container.AnchoredPosition;
            int nearest = _currentPage;
            float best = float.MaxValue;
            for (int i = 0; i < _pagePositions.Count; i++)
            {
                float d = Vector2.DistanceSquared(at, _pagePositions[i]);
                // The strict comparison gives a tie to the lower page: content exactly halfway
                // between pages 1 and 2 yields 1.
                if (d < best)
                {
                    best = d;
                    nearest = i;
                }
            }

            return nearest;
        }

        /// <summary>Shows the page icons only when both sprites are set and there is one icon per page.</summary>
        public void InitPageSelection()
        {
            bool spritesSet = unselectedPage != null && selectedPage != null;
            _showPageSelection = spritesSet && pageSelectionIcons.IsAlive() && pageSelectionIcons!.ChildCount == _pageCount;
            _pageSelectionImages.Clear();
            if (!_showPageSelection)
            {
                if (spritesSet)
                {
                    Log.Warning("Different count of pages and selection icons - will not show page selection");
                }

                return;
            }

            for (int i = 0; i < pageSelectionIcons!.ChildCount; i++)
            {
                Image? image = pageSelectionIcons.GetChild(i).SceneObject.GetComponent<Image>();
                if (image == null)
                {
                    Log.Warning("Page selection icon at position " + i + " is missing Image component");
                }

                // A missing image is still added as null, to keep list index and page number
                // equal; SetIcon passes over it.
                _pageSelectionImages.Add(image);
            }

            _previousPageSelectionIndex = -1;
        }

        /// <summary>
        /// Repaints just the icon being left and the one being entered. An index outside the list
        /// paints nothing but is still remembered, which is how the initial -1 works.
        /// </summary>
        public void SetPageSelection(int page)
        {
            if (_previousPageSelectionIndex == page)
            {
                return;
            }

            if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count)
            {
                SetIcon(_pageSelectionImages[_previousPageSelectionIndex], unselectedPage);
            }

            if (page >= 0 && page < _pageSelectionImages.Count)
            {
                SetIcon(_pageSelectionImages[page], selectedPage);
            }

            _previousPageSelectionIndex = page;
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            _dragging = false;
            // Stops a running glide, which would otherwise pull the content away from the finger
            // in Update.
            _lerp = false;
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!_dragging)
            {
                _dragging = true;
                // Unscaled time keeps the swipe limit in real seconds, whatever the game's time
                // scale.
                _timeStamp = Clock.UnscaledTime;
                _startPosition = _container?.AnchoredPosition ?? Vector2.Zero;
            }
            else if (_showPageSelection)
            {
                SetPageSelection(GetNearestPage());
            }
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (_container == null)
            {
                return;
            }

            Vector2 now = _container.AnchoredPosition;
            // Positive means forward on both axes: the content moves left to show the next
            // horizontal page and up to show the next vertical one.
            float d = _horizontal ? _startPosition.X - now.X : now.Y - _startPosition.Y;
            float distance = MathF.Abs(d);
            // With the default limits and a view of 800, moving 150 in 0.2 seconds turns one page
            // from the current one. Moving 60, taking 0.5 seconds or covering 800 or more goes to
            // the nearest page instead.
            if (Clock.UnscaledTime - _timeStamp < fastSwipeThresholdTime && distance > fastSwipeThresholdDistance && distance < _fastSwipeThresholdMaxLimit)
            {
                if (d > 0f)
                {
                    NextScreen();
                }
                else
                {
                    PreviousScreen();
                }
            }
            else
            {
                LerpToPage(GetNearestPage());
            }

            _dragging = false;
        }

        protected override void Update()
        {
            if (!isInit || _container == null)
            {
                return;
            }

            if (_lerp)
            {
                // Each frame covers a share of the remaining distance, so the glide slows as it
                // nears: at rate 10 and a 0.02 second frame, a fifth. The cap at 1 stops a frame
                // longer than 0.1 seconds from overshooting.
                float step = MathF.Min(decelerationRate * Clock.DeltaTime, 1f);
                Vector2 position = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, step);
                _container.AnchoredPosition = position;
                // A shrinking share never quite arrives, so within half a unit (0.25 squared) the
                // content is put exactly on the target.
                if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
                {
                    _container.AnchoredPosition = _lerpTo;
                    _lerp = false;
                    if (_scrollRectComponent.IsAlive())
                    {
                        // Leftover scroll velocity could carry the content off the page once the
                        // glide no longer holds it.
                        _scrollRectComponent!.Velocity = Vector2.Zero;
                    }
                }

                if (_showPageSelection)
                {
                    SetPageSelection(GetNearestPage());
                }
            }

            if (_currentPage != _prevCurrentPage)
            {
                int previous = _prevCurrentPage;
                // Stored before the event is raised, so a handler that changes the page again
                // causes a new report next frame. Several changes between two frames are reported
                // as one, from first to last.
                _prevCurrentPage = _currentPage;
                OnCurrentPageChange?.Invoke(previous, _currentPage);
            }
        }

        private static void SetIcon(Image? icon, Sprite? sprite)
        {
            if (icon.IsAlive())
            {
                icon!.Sprite = sprite;
            }
        }
    }
}
