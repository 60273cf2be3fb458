/// <summary>The canvas toolkit's input field under the name the browser edition's scenes use; it adds nothing.</summary>
public class WebGLNativeInputField : Widgets.CanvasUI.InputField { }
