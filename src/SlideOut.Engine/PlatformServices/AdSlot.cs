/*
 * Carries the parameters of an ad request from the caller to the loader and the ads made from it.
 * The nested builder collects values through chained setters, some of which reject bad input at
 * once, and Build copies them into a new slot. A slot has no public setters, so it can be read
 * from the network's thread while the caller goes on using the builder.
 */
namespace SlideOut.Engine.PlatformServices;

/// <summary>One ad request's parameters, built with <see cref="Builder"/>; parameters not set keep the network's defaults.</summary>
public sealed class AdSlot
{
    public string CodeId { get; private init; } = "";
    public float ExpressViewWidth { get; private init; }
    public float ExpressViewHeight { get; private init; }
    public bool SupportDeepLink { get; private init; }
    public int ImageWidth { get; private init; }
    public int ImageHeight { get; private init; }
    /// <summary>
    /// Build assigns every property, so the builder's own starting value of 1 is the one that takes
    /// effect; keep the two equal.
    /// </summary>
    public int AdCount { get; private init; } = 1;
    public AdOrientation Orientation { get; private init; }
    public string RewardName { get; private init; } = "";
    public int RewardAmount { get; private init; }
    public string UserId { get; private init; } = "";
    public string MediaExtra { get; private init; } = "";

    /// <summary>
    /// Nested because the slot's init accessors are private, which leaves this class able to set
    /// them and outside code not.
    /// </summary>
    public sealed class Builder
    {
        private string _codeId = "";
        private float _w, _h;
        private bool _deepLink;
        /// <summary>
        /// An image size of 0 by 0 means none was set, since the setter refuses zero.
        /// </summary>
        private int _imgW, _imgH, _count = 1, _amount;
        private AdOrientation _orientation;
        private string _rewardName = "", _userId = "", _extra = "";

        public Builder SetCodeId(string codeId)
        {
            // The throw comes before the assignment, so a null leaves the earlier id in place.
            _codeId = codeId ?? throw new ArgumentNullException(nameof(codeId));
            return this;
        }

        public Builder SetExpressViewAcceptedSize(float width, float height)
        {
            // Zero is accepted for either side, unlike in the image size; one negative side
            // rejects the pair and leaves both stored values unchanged.
            if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"express view size {width}x{height} must not be negative");
            (_w, _h) = (width, height);
            return this;
        }

        public Builder SetSupportDeepLink(bool support)
        {
            _deepLink = support;
            return this;
        }

        public Builder SetImageAcceptedSize(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be above 0");
            (_imgW, _imgH) = (width, height);
            return this;
        }

        public Builder SetAdCount(int count)
        {
            // The loader uses this number as the length of its ad array, so 0 or -1 is stopped
            // here rather than when the answer runs.
            if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), $"ad count {count} must be at least 1");
            _count = count;
            return this;
        }

        public Builder SetOrientation(AdOrientation orientation)
        {
            _orientation = orientation;
            return this;
        }

        public Builder SetRewardName(string name)
        {
            _rewardName = name ?? throw new ArgumentNullException(nameof(name));
            return this;
        }

        public Builder SetRewardAmount(int amount)
        {
            _amount = amount;
            return this;
        }

        public Builder SetUserID(string userId)
        {
            _userId = userId ?? throw new ArgumentNullException(nameof(userId));
            return this;
        }

        public Builder SetMediaExtra(string extra)
        {
            _extra = extra ?? throw new ArgumentNullException(nameof(extra));
            return this;
        }

        /// <summary>
        /// Each call makes a separate slot from the current values. Building with a count of 1,
        /// then setting 3 and building again, leaves the first slot at 1.
        /// </summary>
        public AdSlot Build() => new()
        {
            CodeId = _codeId,
            ExpressViewWidth = _w,
            ExpressViewHeight = _h,
            SupportDeepLink = _deepLink,
            ImageWidth = _imgW,
            ImageHeight = _imgH,
            AdCount = _count,
            Orientation = _orientation,
            RewardName = _rewardName,
            RewardAmount = _amount,
            UserId = _userId,
            MediaExtra = _extra,
        };
    }
}
