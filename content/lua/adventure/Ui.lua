-- The adventure screens' building blocks are the common kit's; this name is kept for code that still asks for it.
return require("common.UiKit")
