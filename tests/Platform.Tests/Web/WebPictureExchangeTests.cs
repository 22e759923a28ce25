/*
 * Checks how finished pictures pass from the side that renders them to the frame that shows them.
 * The writer rents a picture, fills it and publishes it, and the frame takes the newest, which
 * frees the one shown before for renting. No picture on show or waiting may be rented, or it would
 * be overwritten.
 */
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

public class WebPictureExchangeTests
{
    [Fact]
    public void The_frame_takes_the_newest_picture_once_and_three_pictures_go_round()
    {
        var exchange = new WebPictureExchange();
        Assert.False(exchange.TryTakeNewer());

        var first = exchange.Rent();
        exchange.Publish(first);
        var second = exchange.Rent();
        exchange.Publish(second);

        // Published twice before the frame looked: the newer one is shown, the older becomes the spare.
        Assert.True(exchange.TryTakeNewer());
        Assert.Same(second, exchange.Shown);
        Assert.False(exchange.TryTakeNewer());
        Assert.Same(first, exchange.Rent());

        // The round goes on: once the first picture is shown, the second is free and comes back
        // from Rent.
        exchange.Publish(first);
        Assert.True(exchange.TryTakeNewer());
        Assert.Same(first, exchange.Shown);
        Assert.Same(second, exchange.Rent());
    }

    [Fact]
    public void Taking_pictures_allocates_nothing_on_the_frame_side()
    {
        var exchange = new WebPictureExchange();
        var pictures = new[] { exchange.Rent(), exchange.Rent() };
        // This picture is taken before the count starts, so the measured calls find nothing newer.
        exchange.Publish(pictures[0]);
        exchange.TryTakeNewer();

        // The counter covers the current thread only, so work on other threads does not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            exchange.TryTakeNewer();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_picture_keeps_its_buffer_when_it_shrinks_and_grows_it_when_needed()
    {
        var picture = new WebPicture();
        picture.Resize(4, 2);
        var buffer = picture.Pixels;
        // A pixel takes 4 bytes, so 4 × 2 and 2 × 4 both need 32 and the array is kept, while 8 ×
        // 8 needs 256 and makes it grow.
        Assert.Equal(32, picture.Resize(2, 4).Length);
        Assert.Same(buffer, picture.Pixels);
        Assert.Equal(8 * 8 * 4, picture.Resize(8, 8).Length);
        Assert.Equal((8, 8), (picture.Width, picture.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.Resize(0, 8));
    }
}
