/*
 * Flips the music or the sound-effects setting from a settings row and shows its state. Row builds
 * the nodes and fills the component's fields; a tap runs Flip, which changes the setting through
 * SoundManager. Flip leaves the pictures alone: LateUpdate reads the state afresh each frame, so a
 * change made elsewhere shows here too.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>A settings row's switch for the music or the sound effects; its pictures follow the switch.</summary>
internal sealed class SoundSwitchView : Component
{
    /// <summary>
    /// Chooses the setting this row reads and changes: true for music, false for sound effects.
    /// </summary>
    public bool music;
    public Image? icon;
    public Image? toggle;

    /// <summary>
    /// Without a live manager the tap changes nothing and asks for no click sound.
    /// </summary>
    public void Flip()
    {
        var manager = SoundManager.ins;
        if (manager is null || !manager.IsAlive) return;
        if (music) manager.ChangeMusicFromSettings(!SoundManager.GetMusicState());
        else manager.ChangeSoundFromSettings(!SoundManager.GetSoundState());
        // Asked for after the change, so the new setting is already in place.
        ClickSoundFxController.PlayClick();
    }

    protected override void LateUpdate()
    {
        var on = music ? SoundManager.GetMusicState() : SoundManager.GetSoundState();
        if (icon is not null) icon.sprite = music ? (on ? SpriteNames.IconMusicOn : SpriteNames.IconMusicOff) : (on ? SpriteNames.IconSoundOn : SpriteNames.IconSoundOff);
        if (toggle is not null) toggle.sprite = on ? SpriteNames.ToggleOn : SpriteNames.ToggleOff;
    }

    /// <summary>A row "Music" or "Sound" with its icon and switch, <paramref name="y"/> below the content's top.</summary>
    public static SoundSwitchView Row(Scene scene, GameObject content, string caption, bool music, float y)
    {
        var row = UiKit.Node(scene, caption + "Row", content.transform, 400, 84).At(0.5f, 1, 0, -y);
        row.Img(SpriteNames.PanelInset, Color.FromBytes(232, 226, 208), sliced: true);
        var view = row.AddComponent<SoundSwitchView>();
        view.music = music;
        view.icon = UiKit.Icon(row, "Icon", music ? SpriteNames.IconMusicOn : SpriteNames.IconSoundOn, 56, 0, 0.5f, 16, 0);
        UiKit.Node(scene, "Caption", row.transform, 200, 50).At(0, 0.5f, 86, 0).Label(caption, 28, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        var sw = UiKit.Node(scene, "Switch", row.transform, 108, 60).At(1, 0.5f, -16, 0);
        // Icon and switch both start with their "on" pictures; the first LateUpdate puts in the
        // real state.
        view.toggle = sw.Img(SpriteNames.ToggleOn);
        sw.Btn(view.Flip, SpriteNames.ToggleOn);
        return view;
    }
}
